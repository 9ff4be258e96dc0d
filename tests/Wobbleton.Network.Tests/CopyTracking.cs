using System.Diagnostics;
using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Network;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Network.Tests;

/// <summary>
/// How closely a copy follows its owner. Every frame it notes the owner's own hips (on the owner's clock) and the
/// copy's hips; the copy's error is its distance from where the owner's hips were at the moment of the owner's
/// past the copy is showing (aligned by time), and also from where they are at the same instant (its lag).
/// </summary>
sealed class CopyTracking(Actor owner, Actor copy, ReplicationPeer ownerPeer, ReplicationPeer copyPeer)
{
    readonly List<(double t, Vector3 hips)> ownerPath = new();
    public readonly List<float> Aligned = new();
    public readonly List<float> SameInstant = new();

    static Vector3 Hips(Actor a) => a.bodyProcessor!.tPart[Part.Hips].Position;

    /// <summary>Notes one frame; frames before <paramref name="measure"/> only fill the owner's path.</summary>
    public void Note(bool measure)
    {
        double ownerNow = ownerPeer.World.Clock.UnscaledTime;
        var ownerHips = Hips(owner);
        ownerPath.Add((ownerNow, ownerHips));
        if (!measure || copy.GameObject.IsDestroyed) return;
        var copyHips = Hips(copy);
        SameInstant.Add(Horizontal(copyHips - ownerHips));
        if (copy.networkStates.ShownOwnerTime(copyPeer.World.Clock.UnscaledTime) is { } shown && OwnerAt(shown) is { } then)
            Aligned.Add(Horizontal(copyHips - then));
    }

    static float Horizontal(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    Vector3? OwnerAt(double t)
    {
        for (int i = ownerPath.Count - 1; i > 0; i--)
        {
            var (t1, p1) = ownerPath[i];
            var (t0, p0) = ownerPath[i - 1];
            if (t0 <= t && t <= t1) return t1 > t0 ? Vector3.Lerp(p0, p1, (float)((t - t0) / (t1 - t0))) : p1;
        }
        return null;
    }

    public static float Percentile(List<float> values, double p)
    {
        if (values.Count == 0) return float.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }

    public string Summary() =>
        $"aligned median {Percentile(Aligned, 0.5):0.000} m p95 {Percentile(Aligned, 0.95):0.000} m (n={Aligned.Count}); " +
        $"same instant median {Percentile(SameInstant, 0.5):0.000} m p95 {Percentile(SameInstant, 0.95):0.000} m";
}

/// <summary>
/// The owner's part of a fight: runs, turns and punches on a fixed timetable, through the same input processor
/// the on-screen controls write, and sends the presses on as the controls do.
/// </summary>
static class FightScript
{
    /// <summary>Stick (camera space) by time over 6 s; a punch every 0.6 s in the last part.</summary>
    public static void Drive(Actor owner, double t, ref double nextPunch)
    {
        var input = owner.inputProcessor!;
        input.inputDirection = t switch
        {
            < 0.3 => Vector3.Zero,
            < 1.9 => new Vector3(0f, 0f, 1f),
            < 2.9 => new Vector3(1f, 0f, 0f),
            < 3.8 => new Vector3(-0.7f, 0f, -0.7f),
            < 4.3 => Vector3.Zero,
            < 5.0 => new Vector3(0f, 0f, -1f),
            < 5.6 => new Vector3(1f, 0f, 0.3f),
            _ => Vector3.Zero,
        };
        if (t >= 3.8 && t >= nextPunch)
        {
            nextPunch = t + 0.6;
            input.leftPunchButtonDown = true;
            NetworkInput.Send(owner, "PunRpc_LeftPunchButtonDown");
        }
    }
}

/// <summary>Runs peers' frames at real time, so network delays and game time agree.</summary>
static class RealTime
{
    public static void Run(double seconds, IReadOnlyList<ReplicationPeer> peers, Action<double>? afterFrame = null)
    {
        var wall = Stopwatch.StartNew();
        double game = 0;
        while (game < seconds)
        {
            double ahead = game - wall.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            foreach (var p in peers) p.Frame();
            game += 1.0 / 60;
            afterFrame?.Invoke(game);
        }
    }
}
