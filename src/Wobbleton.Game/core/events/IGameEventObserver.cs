namespace Wobbleton.Game.Core.Events;

/// <summary>Listens to one event's subject.</summary>
public abstract class IGameEventObserver
{
    public abstract void Update();
    public abstract void SetSubject(IGameEventSubject Subject);
}
