using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Character;

/// <summary>
/// Visual effects and side effects of a character's state changes. This version has the hooks the actor
/// calls and no effects yet.
/// </summary>
public partial class EffectProcessor : Component
{
    public Actor? actor;

    /// <summary>Runs on the step the actor's state changed.</summary>
    public virtual void StateChange() { }

    /// <summary>Runs when the character is removed after dying.</summary>
    public virtual void DieEffect() { }
}
