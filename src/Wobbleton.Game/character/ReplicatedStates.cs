using System.Numerics;

namespace Wobbleton.Game.Character;

/// <summary>
/// The last states an owner sent for its character, kept by the copy so that it can be shown a moment in the owner's
/// past, <see cref="Delay"/> behind the newest state that can have arrived, between two states the owner really had,
/// so late and lost packets do not show. When the states stop coming the path is carried on along the last velocity
/// for at most <see cref="MaxExtrapolation"/>, then held.
/// <para>The owner's clock is mapped to this peer's by the smallest difference seen between arrival and sending
/// (the quickest trip), which then creeps up slowly so that a route that got slower is followed too.</para>
/// <para>The delay is <see cref="InterpolationDelay"/>, or, on a link whose states arrive with more spread than that
/// covers, the send interval plus the latest arrival seen among the states held (at most <see cref="MaxDelay"/>);
/// it changes gradually so that the copy's pace does not jump.</para>
/// <para>A plain ring of <see cref="Capacity"/> entries: nothing is allocated per state or per step.</para>
/// </summary>
public sealed class ReplicatedStates
{
    /// <summary>States kept: 1.6 s at 20 states a second, far more than the interpolation ever looks back.</summary>
    public const int Capacity = 32;

    /// <summary>How far behind the owner a copy is shown, seconds: two send intervals, so one lost state or 40 ms of
    /// jitter is bridged by interpolation.</summary>
    public const float InterpolationDelay = 0.1f;

    /// <summary>Longest delay a jittery link can ask for, seconds.</summary>
    public const float MaxDelay = 0.3f;

    /// <summary>Most the delay grows per state, seconds (0.4 s per second at 20 states a second): late states are met quickly.</summary>
    const double DelayRise = 0.02;

    /// <summary>Most the delay shrinks per state, seconds (0.1 s per second): a calmer link is trusted slowly.</summary>
    const double DelayFall = 0.005;

    /// <summary>Longest the path is carried on past the newest state, seconds; a copy then waits where it is.</summary>
    public const float MaxExtrapolation = 0.25f;

    /// <summary>Seconds without a state after which the owner counts as having been silent (a stall, a lost link).</summary>
    public const double LongSilence = 1.0;

    /// <summary>Share of the gap by which the clock mapping rises towards a slower trip, per state (about 2.5 s to follow at 20 a second).</summary>
    const double OffsetRise = 0.02;

    readonly double[] ownerTime = new double[Capacity];
    readonly Vector3[] place = new Vector3[Capacity];
    readonly Vector3[] chestForward = new Vector3[Capacity];
    /// <summary>How much later than the quickest trip each held state arrived, seconds.</summary>
    readonly double[] lateness = new double[Capacity];
    double delay = InterpolationDelay;
    int newest = -1;
    int count;
    double offset;
    double lastArrival;
    double resumedAt = double.NegativeInfinity;

    /// <summary>States held.</summary>
    public int Count => count;

    /// <summary>How far behind the newest state that can have arrived the copy is shown, seconds.</summary>
    public double Delay => delay;

    /// <summary>This peer's clock when states came again after a <see cref="LongSilence"/>; −∞ if they never stopped.</summary>
    public double ResumedAt => resumedAt;

    public void Clear()
    {
        newest = -1;
        count = 0;
        delay = InterpolationDelay;
        resumedAt = double.NegativeInfinity;
    }

    /// <summary>Takes a state the owner sent at <paramref name="sentAt"/> (its clock) that arrived at <paramref name="receivedAt"/>
    /// (this peer's); one not newer than the newest held is a duplicate or overtaken and is left out.</summary>
    public void Add(double sentAt, double receivedAt, Vector3 ownerPlace, Vector3 ownerChestForward)
    {
        if (!double.IsFinite(sentAt) || !double.IsFinite(receivedAt)) return;
        if (count > 0 && sentAt <= ownerTime[newest]) return;
        double trip = receivedAt - sentAt;
        if (count == 0 || trip < offset) offset = trip;
        else offset += (trip - offset) * OffsetRise;
        newest = (newest + 1) % Capacity;
        ownerTime[newest] = sentAt;
        place[newest] = ownerPlace;
        chestForward[newest] = ownerChestForward;
        lateness[newest] = Math.Max(0, trip - offset);
        if (count < Capacity) count++;
        FollowSpread();
        if (count >= 2 && receivedAt - lastArrival >= LongSilence) resumedAt = receivedAt;
        lastArrival = receivedAt;
    }

    /// <summary>Moves the delay towards what the held states' spread needs: the mean spacing of their send times (a
    /// silence left out) plus the latest arrival.</summary>
    void FollowSpread()
    {
        if (count < 2) return;
        double latest = lateness[newest], spacing = 0;
        int spans = 0;
        for (int back = 0; back < count - 1; back++)
        {
            latest = Math.Max(latest, lateness[Index(back + 1)]);
            double span = ownerTime[Index(back)] - ownerTime[Index(back + 1)];
            if (span >= LongSilence) continue;
            spacing += span;
            spans++;
        }
        double interval = spans > 0 ? spacing / spans : 0;
        double wanted = Math.Clamp(interval + latest, InterpolationDelay, MaxDelay);
        delay += Math.Clamp(wanted - delay, -DelayFall, DelayRise);
    }

    /// <summary>The moment of the owner's past (its clock) shown at <paramref name="now"/> (this peer's); null before the first state.</summary>
    public double? ShownOwnerTime(double now) => count == 0 ? null : ShownAt(now);

    double ShownAt(double now)
    {
        double shown = now - offset - delay;
        double limit = ownerTime[newest] + MaxExtrapolation;
        return shown > limit ? limit : shown;
    }

    /// <summary>
    /// Where the owner's character was at the shown moment, how fast it moved there (m/s) and where its chest faced.
    /// False before the first state.
    /// </summary>
    public bool Sample(double now, out Vector3 at, out Vector3 velocity, out Vector3 facing)
    {
        at = velocity = facing = Vector3.Zero;
        if (count == 0) return false;
        double t = ShownAt(now);
        int oldest = Index(count - 1);
        if (count == 1 || t <= ownerTime[oldest])
        {
            int only = count == 1 ? newest : oldest;
            at = place[only];
            facing = chestForward[only];
            return true;
        }
        // The pair around t, newest first: the shown moment is almost always between the last two or three.
        for (int back = 0; back < count - 1; back++)
        {
            int later = Index(back), earlier = Index(back + 1);
            if (t < ownerTime[earlier]) continue;
            double span = ownerTime[later] - ownerTime[earlier];
            float k = (float)((t - ownerTime[earlier]) / span);
            // Across a long silence the owner's path is unknown: no velocity, and nothing carried on past the newest.
            if (span >= LongSilence) k = MathF.Min(k, 1f);
            else velocity = (place[later] - place[earlier]) / (float)span;
            // Past the newest state k runs above 1: the path carries on along the last velocity.
            at = Vector3.Lerp(place[earlier], place[later], k);
            facing = Vector3.Lerp(chestForward[earlier], chestForward[later], MathF.Min(k, 1f));
            return true;
        }
        at = place[oldest];
        facing = chestForward[oldest];
        return true;
    }

    /// <summary>Ring index of the state <paramref name="back"/> places before the newest.</summary>
    int Index(int back) => ((newest - back) % Capacity + Capacity) % Capacity;
}
