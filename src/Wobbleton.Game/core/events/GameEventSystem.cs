/*
 * Carries match events from GlobalManager's register and notify calls to observers, through a
 * dictionary of subjects. Registering finds or makes the subject and links it with the observer
 * both ways; notifying hands the parameter to the subject. GlobalManager builds this before the
 * other match objects, so they can register during their own construction.
 */
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Game.Core.Events;

/// <summary>
/// The match's event registry: one subject per event, made when somebody first registers for it.
/// Raising an event nobody registered for does nothing.
/// </summary>
public class GameEventSystem : IGameSystem
{
    readonly Dictionary<ENUM_GameEvent, IGameEventSubject> m_GameEvents = new();

    public GameEventSystem(GlobalManager globalManager) : base(globalManager) { Initialize(); }

    public void RegisterObserver(ENUM_GameEvent emGameEvnet, IGameEventObserver Observer)
    {
        var subject = GetGameEventSubject(emGameEvnet);
        if (subject == null) return;
        subject.Attach(Observer);
        Observer.SetSubject(subject);
    }

    public IGameEventSubject? GetGameEventSubject(ENUM_GameEvent emGameEvnet)
    {
        if (m_GameEvents.TryGetValue(emGameEvnet, out var existing)) return existing;
        // Null and GameOver fall to the default: registering for them logs a warning and attaches
        // nothing.
        IGameEventSubject? made = emGameEvnet switch
        {
            ENUM_GameEvent.LeftArmGrabShortDown => new LeftArmShortGrabSubject(),
            ENUM_GameEvent.RightArmGrabShortDown => new RightArmShortGrabSubject(),
            ENUM_GameEvent.EnemyKilled => new EnemyKilledSubject(),
            _ => null,
        };
        if (made == null)
        {
            Log.Warning($"GameEventSystem: no subject for event ENUM_GameEvent_{emGameEvnet}.");
            return null;
        }
        m_GameEvents[emGameEvnet] = made;
        return made;
    }

    public void NotifySubject(ENUM_GameEvent emGameEvnet, object? Param)
    {
        // Looks in the dictionary directly, so raising an event neither creates a subject nor logs
        // a warning.
        if (m_GameEvents.TryGetValue(emGameEvnet, out var subject)) subject.SetParam(Param);
    }

    public bool HasSubject(ENUM_GameEvent e) => m_GameEvents.ContainsKey(e);

    public override void Release() => m_GameEvents.Clear();
}
