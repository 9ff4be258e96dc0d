using System.Text.Json;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Scenario;

/// <summary>One thing that happened in a run, at <see cref="Time"/> seconds of game time.</summary>
/// <param name="Time"></param>
/// <param name="Type">"gameState", "tip", "checkpoint" or "results".</param>
/// <param name="Value"></param>
/// <param name="Number"></param>
/// <param name="Coins">The player's coins right after the event (checkpoints, which pay).</param>
public sealed record ReportEvent(double Time, string Type, string? Value = null, int? Number = null, int? Coins = null)
{
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("t", Math.Round(Time, 4));
        w.WriteString("type", Type);
        if (Value != null) w.WriteString(Type == "tip" ? "text" : "value", Value);
        if (Number.HasValue) w.WriteNumber(Type == "checkpoint" ? "index" : Type == "results" ? "rank" : "number", Number.Value);
        if (Coins.HasValue) w.WriteNumber("coins", Coins.Value);
        w.WriteEndObject();
    }
}

/// <summary>
/// Listens to the match while a run goes: game-state changes, pop tips with their text, checkpoints the lead
/// character reached with their index, and results shown with their rank.
/// </summary>
public sealed class ScenarioEventLog
{
    readonly List<ReportEvent> events = new();
    GameWorld? world;
    readonly List<IDisposable> listening = new();
    EGameState? lastState;

    public IReadOnlyList<ReportEvent> Events => events;

    double Now => world?.Clock.GameTime ?? 0;

    public void Attach(GameWorld target)
    {
        if (world != null) return;
        world = target;
        listening.Add(target.Signals.On<TipShown>(OnTip));
        listening.Add(target.Signals.On<AdsPointReached>(OnCheckpoint));
        listening.Add(target.Signals.On<ResultsShown>(OnResults));
    }

    public void Detach()
    {
        foreach (var l in listening) l.Dispose();
        listening.Clear();
    }

    /// <summary>Notes a change of the match state since the last frame.</summary>
    public void Poll(GameWorld target)
    {
        Attach(target);
        var state = GlobalManager.Instance.GameState;
        if (state == lastState) return;
        lastState = state;
        events.Add(new ReportEvent(Now, "gameState", state.ToString()));
    }

    void OnTip(TipShown tip) => events.Add(new ReportEvent(Now, "tip", CommonUtilsUI.TextOf(tip.Type)));

    void OnCheckpoint(AdsPointReached reached)
    {
        if (reached.Actor == reached.Actor.Characters.Lead)
            events.Add(new ReportEvent(Now, "checkpoint", null, reached.Index, MGUserDataController.GetCoins()));
    }

    void OnResults(ResultsShown results) => events.Add(new ReportEvent(Now, "results", null, results.Rank));
}
