using System.Numerics;
using System.Text;
using System.Text.Json;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Storage;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;

namespace Wobbleton.Scenario;

/// <summary>
/// Samples every character each 0.1 s of game time (the lead character first, then the others by id), with the
/// match state and the scene, records what happened in the match (<see cref="ScenarioEventLog"/>), and writes it
/// all, with the run's step count and speed, as JSON when the run ends.
/// </summary>
public sealed class ScenarioReport(string path) : IRunHook
{
    /// <summary>Seconds of game time between samples.</summary>
    public const double SampleInterval = 0.1;

    readonly List<ScenarioSample> samples = new();
    readonly ScenarioEventLog events = new();
    double nextSample;

    public string Path { get; } = path;
    public IReadOnlyList<ScenarioSample> Samples => samples;
    public IReadOnlyList<ReportEvent> Events => events.Events;

    public void BeforeFrame(GameWorld world) => events.Attach(world);

    public void AfterFrame(GameWorld world)
    {
        events.Poll(world);
        double now = world.Clock.GameTime;
        if (now + 1e-9 < nextSample) return;
        samples.Add(ScenarioSample.Take(now, world));
        while (nextSample <= now + 1e-9) nextSample += SampleInterval;
    }

    public void Finish(GameWorld world, double wallSeconds)
    {
        events.Detach();
        long steps = world.Clock.FixedStepCount;
        var summary = new ScenarioSummary(steps, wallSeconds, wallSeconds > 0 ? steps / wallSeconds : 0,
            MGUserDataController.GetCoins(), MGUserDataController.GetPassTime());
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(Path, ToJson(samples, summary, events.Events));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"cannot write the report '{Path}': {e.Message}";
        }
    }

    /// <summary>Why the report could not be written, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Before the run: whether a report can go to <paramref name="path"/>, so that a long run does not end in
    /// nothing. A directory is refused, an existing regular file must open for writing; pipes and devices
    /// (/dev/stdout) are taken as they are and checked when written.
    /// </summary>
    public static bool CanWrite(string path, out string problem)
    {
        problem = "";
        switch (FileKinds.Of(path))
        {
            case FileKind.Directory:
                problem = $"cannot write the report '{path}': it is a directory";
                return false;
            case FileKind.Regular:
                try { using var probe = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"cannot write the report '{path}': {e.Message}";
                    return false;
                }
                return true;
            default:
                return true;
        }
    }

    public static string ToJson(IReadOnlyList<ScenarioSample> samples, ScenarioSummary summary, IReadOnlyList<ReportEvent>? events = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteStartArray("samples");
            foreach (var s in samples)
            {
                w.WriteStartObject();
                w.WriteNumber("t", Math.Round(s.Time, 4));
                w.WriteString("gameState", s.GameState);
                w.WriteString("scene", s.Scene);
                w.WriteStartArray("actors");
                foreach (var a in s.Actors) WriteActor(w, a);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("events");
            foreach (var e in events ?? []) e.Write(w);
            w.WriteEndArray();
            w.WriteStartObject("summary");
            w.WriteNumber("steps", summary.Steps);
            w.WriteNumber("wallSeconds", Math.Round(summary.WallSeconds, 4));
            w.WriteNumber("stepsPerSecond", Math.Round(summary.StepsPerSecond, 1));
            w.WriteNumber("coins", summary.Coins);
            w.WriteNumber("bestTime", Round(summary.BestTime));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteActor(Utf8JsonWriter w, ActorSample a)
    {
        w.WriteStartObject();
        w.WriteString("name", a.Name);
        w.WriteNumber("id", a.Id);
        w.WriteString("state", a.State);
        WriteVector(w, "root", a.Root);
        WriteVector(w, "chest", a.Chest);
        WriteVector(w, "head", a.Head);
        WriteVector(w, "hips", a.Hips);
        w.WriteNumber("chestUp", Round(a.ChestUp));
        w.WriteNumber("health", Round(a.Health));
        w.WriteNumber("stamina", Round(a.Stamina));
        w.WriteStartArray("actions");
        foreach (var action in a.Actions.Split(' ', StringSplitOptions.RemoveEmptyEntries)) w.WriteStringValue(action);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    // Non-finite values (a body blown apart) are written as 0 so that the report stays valid JSON.
    static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 4) : 0;
}

/// <summary>The run's totals: physics steps, wall-clock seconds, steps per wall-clock second, and the player's coins
/// and stored best course time (seconds, 0 for none) at the end.</summary>
public readonly record struct ScenarioSummary(long Steps, double WallSeconds, double StepsPerSecond, int Coins = 0, float BestTime = 0f);

/// <summary>All characters at one moment of game time (seconds), with the match state ("GameStart", ...) and the active scene.</summary>
public sealed record ScenarioSample(double Time, IReadOnlyList<ActorSample> Actors, string GameState = "", string Scene = "")
{
    /// <summary>The live characters now: the lead first, then the rest by id and name.</summary>
    public static ScenarioSample Take(double time, GameWorld? world = null)
    {
        var lead = Actor.leadActor;
        var list = new List<ActorSample>();
        if (lead != null && Actor.actors.Contains(lead)) list.Add(ActorSample.Of(lead));
        foreach (var a in Actor.actors.Where(a => a != lead).OrderBy(a => a.ID).ThenBy(a => a.GameObject.Name, StringComparer.Ordinal))
            list.Add(ActorSample.Of(a));
        return new ScenarioSample(time, list, GlobalManager.Instance.GameState.ToString(), world?.Scenes.ActiveSceneName ?? "");
    }
}

/// <summary>One character at one moment: world positions in metres, <see cref="ChestUp"/> the y of the chest's up axis,
/// <see cref="Actions"/> the limb actions running ("punch", "kick", "headbutt", "grab", "crouch"; space-separated).</summary>
public readonly record struct ActorSample(string Name, int Id, string State, Vector3 Root, Vector3 Chest, Vector3 Head, Vector3 Hips,
    float ChestUp, float Health, float Stamina, string Actions = "")
{
    static string ActionsOf(Actor actor)
    {
        if (actor.controlProcessor is not { } c) return "";
        var sb = new StringBuilder();
        if (c.leftPunch || c.rightPunch) sb.Append("punch ");
        if (c.leftKick || c.rightKick) sb.Append("kick ");
        if (c.headbutt) sb.Append("headbutt ");
        if (c.leftGrab || c.rightGrab) sb.Append("grab ");
        if (c.duck) sb.Append("crouch ");
        return sb.ToString().TrimEnd();
    }

    public static ActorSample Of(Actor actor)
    {
        var body = actor.bodyProcessor;
        Vector3 At(BodyProcessor.Part part) => body?.tPart.GetOrNull(part)?.Position ?? Vector3.Zero;
        float chestUp = body?.tPart.GetOrNull(BodyProcessor.Part.Chest)?.Up.Y ?? 0f;
        return new ActorSample(actor.GameObject.Name, actor.ID, actor.actorState.ToString(), actor.Transform.Position,
            At(BodyProcessor.Part.Chest), At(BodyProcessor.Part.Head), At(BodyProcessor.Part.Hips), chestUp,
            actor.statusProcessor?.health ?? 0f, actor.statusProcessor?.stamina ?? 0f, ActionsOf(actor));
    }
}
