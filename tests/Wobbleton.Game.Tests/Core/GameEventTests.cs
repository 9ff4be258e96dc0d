/*
 * Drives the match's event system directly: an observer is registered for an event, the event is
 * raised with an actor, and the observer reads that actor back from the subject it was given.
 * KillCounter only records killers if SetSubject has run before Update. Each test creates its
 * GameHarness before asking for GlobalManager.Instance.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Core.Events;

namespace Wobbleton.Game.Tests.Core;

public class GameEventTests
{
    sealed class KillCounter : IGameEventObserver
    {
        public EnemyKilledSubject? Subject;
        public readonly List<Actor?> Killers = new();
        /// <summary>
        /// A subject of another type leaves Subject null, and Update then records a null killer
        /// instead of throwing.
        /// </summary>
        public override void SetSubject(IGameEventSubject s) => Subject = s as EnemyKilledSubject;
        public override void Update() => Killers.Add(Subject?.lastContactByActor);
    }

    [Fact]
    public void Events_reach_their_observers_synchronously_and_unregistered_ones_are_dropped()
    {
        using var game = new GameHarness();
        var events = new GameEventSystem(GlobalManager.Instance);
        // Raising an event that has no observer must not create its subject as a side effect.
        events.NotifySubject(ENUM_GameEvent.EnemyKilled, null);
        Assert.False(events.HasSubject(ENUM_GameEvent.EnemyKilled));

        var counter = new KillCounter();
        events.RegisterObserver(ENUM_GameEvent.EnemyKilled, counter);
        var a = new GameObject("A").AddComponent<Actor>();
        var b = new GameObject("B").AddComponent<Actor>();
        events.NotifySubject(ENUM_GameEvent.EnemyKilled, a);
        events.NotifySubject(ENUM_GameEvent.EnemyKilled, b);
        // No frame runs between raising and checking, so this proves immediate delivery, in order.
        Assert.Equal([a, b], counter.Killers);

        events.Release();
        // A third entry here would mean that Release had left the observer attached.
        events.NotifySubject(ENUM_GameEvent.EnemyKilled, a);
        Assert.Equal(2, counter.Killers.Count);
    }

    [Theory]
    [InlineData(ENUM_GameEvent.Null)]
    [InlineData(ENUM_GameEvent.GameOver)]
    public void Events_without_a_subject_class_register_nothing_and_warn(ENUM_GameEvent e)
    {
        using var expected = LogExpect.Warnings("GameEventSystem: no subject for event");
        using var game = new GameHarness();
        var events = new GameEventSystem(GlobalManager.Instance);
        events.RegisterObserver(e, new KillCounter());
        Assert.False(events.HasSubject(e));
        Assert.Contains(game.Log, l => l.message.Contains($"ENUM_GameEvent_{e}"));
    }
}
