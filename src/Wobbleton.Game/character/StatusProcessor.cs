using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Character;

/// <summary>
/// A character's health and stamina (0..100 with the template values). This version only holds the
/// values that movement and control read; damage, regeneration, knock-outs and death build on it.
/// </summary>
public partial class StatusProcessor : Component
{
    public Actor? actor;
    public bool initialized = true;
    public bool canDie;
    public float healthDamage;
    public float staminaDamage;
    public float health = 100f;
    public float stamina = 100f;
    public float maxHealth = 100f;
    public float maxStamina = 100f;
}
