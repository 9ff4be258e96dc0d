using Wobbleton.Engine.Core;
using Wobbleton.Game.Core;
using Wobbleton.Game.Core.Events;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Character;

/// <summary>
/// A character's health and stamina and the two ways a fight ends for it. Pending damage (from collision
/// processing, or from the owner's remote call in a room) is taken off once per frame; at zero health the
/// character is knocked out for 8 to 12 s and wakes in <see cref="Actor.ActorState.Fall"/> with full health and
/// stamina, unless it was marked killable (a kill zone), in which case it dies. Holding on with a grab joint
/// costs stamina; when it runs out the hands let go. Rates are per second of scaled game time.
/// </summary>
public partial class StatusProcessor : Component
{
    /// <summary>Shortest knock-out before the increase, seconds.</summary>
    public const float MinUnconsciousTime = 6f;
    public const float MAXCONSTUNCONSCIOUSTIME = 12f;
    /// <summary>Each knock-out in quick succession lasts this much longer, seconds.</summary>
    public const float UnconsciousTimeIncrease = 2f;
    /// <summary>Knock-out length lost per second spent conscious (one second per 16 s).</summary>
    public const float UnconsciousTimeDecay = 0.0625f;
    public const float HealthRegenerationRate = 10f;
    /// <summary>Seconds without damage before health regenerates.</summary>
    public const float HealthRegenerationDelay = 5f;
    public const float StaminaRegenerationRate = 100f;
    /// <summary>Stamina regeneration while a hand holds a grab joint.</summary>
    public const float HoldingStaminaRegenerationRate = 2.5f;
    public const float LiftStaminaCost = 6f;
    public const float GrabStaminaCost = 4f;
    /// <summary>Lowest stamina: a long drain leaves at most this debt to regenerate.</summary>
    public const float MinStamina = -10f;
    /// <summary>Share of the damage an unconscious character takes.</summary>
    public const float UnconsciousDamageShare = 0.25f;

    public Actor? actor;
    public bool initialized = true;
    public bool canDie;
    public float healthDamage;
    public float staminaDamage;
    public float health = 100f;
    public float stamina = 100f;
    public float maxHealth = 100f;
    public float maxStamina = 100f;
    public float healthRegeneration;
    public float staminaRegeneration = StaminaRegenerationRate;
    public float knockoutThreshold;
    public float unconsciousTime;
    public float minUnconsciousTime = MinUnconsciousTime;
    /// <summary>Length of the next knock-out before its increase, seconds; kept within 6 and 12.</summary>
    public float maxUnconsciousTime = 6.001f;
    /// <summary>Player number of the peer whose damage arrived last in a room; 0 for nobody.</summary>
    public int lastDamagedByNetworkPlayer;
    /// <summary>Game time (seconds) of the last frame that had pending health damage.</summary>
    public float lastDamageTime;

    protected override void Start() => actor ??= GetComponent<Actor>();

    protected override void OnDestroy()
    {
        if (statusBarObject != null) GameObject.Destroy(statusBarObject);
    }

    protected override void Update()
    {
        if (!initialized || actor == null) return;
        // In a room only the owner's device keeps the status of its own player; the others see it replicated.
        if (actor.InRoom && !actor.IsHumanMine) return;
        float dt = World.Clock.FrameDeltaTime;
        if (actor.actorState != Actor.ActorState.Unconscious)
        {
            UpdateGripCost(dt);
            maxUnconsciousTime = Math.Clamp(maxUnconsciousTime - UnconsciousTimeDecay * dt, minUnconsciousTime, MAXCONSTUNCONSCIOUSTIME);
            UpdateStamina(dt);
        }
        UpdateHealth(dt, (float)World.Clock.GameTime);
        CheckConscious(dt);
    }

    /// <summary>Holding costs stamina and slows its return; with no stamina left, or when the held body is gone, the hands let go.</summary>
    void UpdateGripCost(float dt)
    {
        var body = actor!.bodyProcessor;
        var control = actor.controlProcessor;
        if (body == null) return;
        if (body.leftGrabJoint != null || body.rightGrabJoint != null)
        {
            if (control != null && (control.leftLift || control.rightLift)) staminaDamage += LiftStaminaCost * dt;
            else if (control != null && (control.leftGrab || control.rightGrab)) staminaDamage += GrabStaminaCost * dt;
            staminaRegeneration = HoldingStaminaRegenerationRate;
        }
        else
        {
            staminaRegeneration = StaminaRegenerationRate;
        }
        if (stamina <= 0f)
        {
            ReleaseGrip(body, left: true);
            ReleaseGrip(body, left: false);
        }
        if (body.leftGrabJoint?.ConnectedBody is { } l && !l.GameObject.ActiveInHierarchy) ReleaseGrip(body, left: true);
        if (body.rightGrabJoint?.ConnectedBody is { } r && !r.GameObject.ActiveInHierarchy) ReleaseGrip(body, left: false);
    }

    /// <summary>Lets go with a hand that holds on and forgets what it held.</summary>
    static void ReleaseGrip(BodyProcessor body, bool left)
    {
        if ((left ? body.leftGrabJoint : body.rightGrabJoint) != null) body.ReleaseGrip(left);
    }

    public void UpdateStamina() => UpdateStamina(World.Clock.FrameDeltaTime);

    /// <summary>Regenerates (unless hanging on off the ground), spends what was spent since the last frame, keeps within −10 and the maximum.</summary>
    public void UpdateStamina(float dt)
    {
        float s = stamina;
        var body = actor?.bodyProcessor;
        bool holding = body != null && (body.leftGrabJoint != null || body.rightGrabJoint != null);
        bool onGround = actor?.controlProcessor?.onGround == true;
        if ((!holding || onGround) && s < maxStamina) s += staminaRegeneration * dt;
        if (s > 0f) s -= staminaDamage;
        staminaDamage = 0f;
        stamina = Math.Clamp(s, MinStamina, maxStamina);
    }

    public void UpdateHealth() => UpdateHealth(World.Clock.FrameDeltaTime, (float)World.Clock.GameTime);

    /// <summary>
    /// Regenerates, takes the pending damage off (a quarter of it while unconscious), and at zero health kills a
    /// killable character or knocks out any other, each knock-out in quick succession 2 s longer, 12 s at most.
    /// </summary>
    public void UpdateHealth(float dt, float now)
    {
        var a = actor!;
        float h = health;
        if (h < maxHealth) h += healthRegeneration * dt;
        if (healthDamage > 0f) lastDamageTime = now;
        healthRegeneration = now - lastDamageTime > HealthRegenerationDelay ? HealthRegenerationRate : 0f;
        if (h > 0f) h -= a.actorState == Actor.ActorState.Unconscious ? UnconsciousDamageShare * healthDamage : healthDamage;
        if (h <= 0f)
        {
            if (canDie) Die(a);
            else if (a.actorState != Actor.ActorState.Unconscious) KnockOut(a);
        }
        healthDamage = 0f;
        health = Math.Clamp(h, 0f, maxHealth);
    }

    void Die(Actor a)
    {
        if (a.actorState == Actor.ActorState.Dead) return;
        a.actorState = Actor.ActorState.Dead;
        var killer = a.lastContactByActorTransform?.GameObject.GetComponent<Actor>();
        if (killer == null) return;
        killer.lastKillActorId = a.ID;
        GlobalManager.Instance.NotifyGameEvent(ENUM_GameEvent.EnemyKilled, killer);
    }

    void KnockOut(Actor a)
    {
        a.actorState = Actor.ActorState.Unconscious;
        maxUnconsciousTime = MathF.Min(maxUnconsciousTime + UnconsciousTimeIncrease, MAXCONSTUNCONSCIOUSTIME);
        unconsciousTime = maxUnconsciousTime;
        if (a.InRoom)
        {
            // The attacker's own device praises the knock-out.
            a.Network.SendToPlayer(a, lastDamagedByNetworkPlayer, nameof(PunRPC_AttackConscious));
            return;
        }
        var by = a.lastContactByActorTransform;
        if (by != null && by.Name.Contains(ActorUtils.HumanName, StringComparison.Ordinal) && GlobalManager.Instance.GameState != EGameState.GameOver)
            GlobalManager.Instance.PopTextTip(CommonUtilsUI.TipType.Perfect);
    }

    public void CheckConscious() => CheckConscious(World.Clock.FrameDeltaTime);

    /// <summary>Counts the knock-out down; at its end the character wakes falling, with full health and stamina.</summary>
    public void CheckConscious(float dt)
    {
        var a = actor!;
        if (a.actorState != Actor.ActorState.Unconscious) return;
        float t = unconsciousTime - dt;
        if (t <= 0f)
        {
            a.actorState = Actor.ActorState.Fall;
            unconsciousTime = 0f;
            health = maxHealth;
            stamina = maxStamina;
        }
        else
        {
            unconsciousTime = MathF.Min(t, maxUnconsciousTime);
        }
    }

    /// <summary>
    /// A kill zone took the character. The device that keeps its status marks it killable with a full health's
    /// damage pending, so the next health update kills it; a copy of another peer's character dies here at once
    /// and its owner is told. A dead character ignores it.
    /// </summary>
    public void Kill()
    {
        var a = actor;
        if (a == null || a.actorState == Actor.ActorState.Dead) return;
        if (!a.InRoom || a.IsMine)
        {
            canDie = true;
            healthDamage = maxHealth;
            return;
        }
        a.actorState = Actor.ActorState.Dead;
        a.Network.SendToOwner(a, nameof(PunRpc_BeKilled));
        var killer = a.lastContactByActorTransform?.GameObject.GetComponent<Actor>();
        var lead = Actor.leadActor;
        if (killer != null && lead != null && killer.ID == lead.ID)
        {
            killer.lastKillActorId = a.ID;
            GlobalManager.Instance.NotifyGameEvent(ENUM_GameEvent.EnemyKilled, killer);
        }
    }

    /// <summary>A revival: health running out knocks out again instead of killing.</summary>
    public void ResetCanDie() => canDie = false;
}
