using Wobbleton.Game.Character;

namespace Wobbleton.Game.Core.Events;

/// <summary>One event's subject: the observers registered for it, notified in registration order.</summary>
public class IGameEventSubject
{
    protected readonly List<IGameEventObserver> m_Observers = new();
    protected object? m_Param;

    public object? Param => m_Param;
    public int ObserverCount => m_Observers.Count;

    /// <summary>Appends; the same observer attached twice is notified twice.</summary>
    public void Attach(IGameEventObserver theObserver) => m_Observers.Add(theObserver);

    public void Detach(IGameEventObserver theObserver) => m_Observers.Remove(theObserver);

    public void Notify()
    {
        foreach (var o in m_Observers.ToArray()) o.Update();
    }

    /// <summary>Stores the parameter; subjects that notify override this.</summary>
    public virtual void SetParam(object? Param) => m_Param = Param;
}

/// <summary>The subject of an elimination: the parameter is the killer, kept as <see cref="lastContactByActor"/>.</summary>
public class EnemyKilledSubject : IGameEventSubject
{
    public Actor? lastContactByActor;

    public override void SetParam(object? Param)
    {
        m_Param = Param;
        lastContactByActor = Param as Actor;
        Notify();
    }

    public Actor? GetLastGrabbedActor() => lastContactByActor;
}

/// <summary>The subject of a short left grab that caught nothing.</summary>
public class LeftArmShortGrabSubject : IGameEventSubject
{
    public override void SetParam(object? Param) => Notify();
}

/// <summary>The subject of a short right grab that caught nothing.</summary>
public class RightArmShortGrabSubject : IGameEventSubject
{
    public override void SetParam(object? Param) => Notify();
}
