using Wobbleton.Game.Core.Events;

namespace Wobbleton.Game.Ui.Match;

/// <summary>Hands every <see cref="ENUM_GameEvent.EnemyKilled"/> event's killer to the match HUD's kill counter.</summary>
public class EnemyKilledObserverGameStateInfoUI(GameStateInfoUI gameStateInfoUI) : IGameEventObserver
{
    EnemyKilledSubject? subject;

    public override void SetSubject(IGameEventSubject Subject) => subject = Subject as EnemyKilledSubject;

    public override void Update()
    {
        if (subject != null) gameStateInfoUI.EnemyKilledRefresh(subject.lastContactByActor);
    }
}
