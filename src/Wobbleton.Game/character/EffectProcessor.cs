using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Character;

/// <summary>
/// A character's attached effects and the side effects of its state changes: circling stars over the head while
/// it is knocked out, a ring on the floor under the player's own character while it lives, a flat
/// shadow under other characters at the reduced quality level (where the renderer draws no shadows of its own),
/// the navigation obstacle while it lies unconscious, the survived tip on waking, and the meshes a dead character
/// leaves behind in the brawl scenes.
/// </summary>
public partial class EffectProcessor : Component
{
    public const string StarsPrefab = "Prefabs/StunnedCirclingStars";
    public const string GroundAuraPrefab = "Prefabs/GroundAura";
    public const string ShadowPrefab = "Prefabs/ShadowGround";
    /// <summary>The stars hover this far above the head (world metres).</summary>
    public static readonly Vector3 StarsOffset = new(0f, 0.5f, 0f);
    public const float StarsScale = 0.3f;
    /// <summary>Ring and shadow lie this far below the character's position (world metres), on the ground.</summary>
    public static readonly Vector3 AuraOffset = new(0f, -0.32f, 0f);
    public static readonly Vector3 ShadowOffset = new(0f, -0.321f, 0f);
    /// <summary>Local scale of the shadow: a disc 1 m across and 0.5 m deep, flat.</summary>
    public static readonly Vector3 ShadowScale = new(1f, 0.001f, 0.5f);
    /// <summary>The stored quality level (reduced: no renderer shadows) at which other characters get a drawn shadow.</summary>
    public const int ShadowQuality = 2;

    public GameObject? stunnedCirclingStars;
    public GameObject? gameobjectGroundAura;
    public GameObject? gameobjectGroundShadow;
    public Actor? actor;
    /// <summary>World rotation of the stars at creation and of the ring every frame: 90° about world x, so that
    /// effects modelled in their local xy plane lie flat.</summary>
    public Quaternion AuraQuaternion = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    public Quaternion shadowQuaternion = Quaternion.Identity;

    BodyProcessor? Body => actor?.bodyProcessor;

    /// <summary>
    /// Where the character is, world space: the centre of its ball, the part that rolls it over the ground. The
    /// character's root stays where the character was made while its parts move, so it cannot say where the body is.
    /// </summary>
    Vector3 CharacterPosition => Body?.tPart.GetOrNull(BodyProcessor.Part.Ball)?.Position ?? Transform.Position;

    protected override void Start()
    {
        actor ??= GetComponent<Actor>();
        var body = Body;
        if (actor == null || body == null) return;
        var head = body.tPart.GetOrNull(BodyProcessor.Part.Head);
        if (head != null)
        {
            stunnedCirclingStars = Spawn(StarsPrefab, head.Position + StarsOffset, AuraQuaternion);
            if (stunnedCirclingStars != null)
            {
                stunnedCirclingStars.Transform.LocalScale *= StarsScale;
                stunnedCirclingStars.Transform.SetParent(head, worldPositionStays: true);
                // Hidden until a knock-out shows them; at home nothing ever does.
                stunnedCirclingStars.SetActive(false);
            }
        }
        if (actor.InHome) return;
        var hips = body.tPart.GetOrNull(BodyProcessor.Part.Hips);
        if (actor.IsMine)
        {
            gameobjectGroundAura = Spawn(GroundAuraPrefab, CharacterPosition + AuraOffset, AuraQuaternion);
            gameobjectGroundAura?.Transform.SetParent(hips, worldPositionStays: true);
        }
        else if (MGUserDataController.GetGameQualityVSync() == ShadowQuality)
        {
            gameobjectGroundShadow = Spawn(ShadowPrefab, CharacterPosition + ShadowOffset, AuraQuaternion);
            if (gameobjectGroundShadow != null)
            {
                gameobjectGroundShadow.Transform.LocalScale = ShadowScale;
                gameobjectGroundShadow.Transform.LocalRotation = shadowQuaternion;
                gameobjectGroundShadow.Transform.SetParent(hips, worldPositionStays: true);
            }
        }
    }

    /// <summary>How far below the pelvis the ring and the shadow look for the floor, metres.</summary>
    public const float FloorSearch = 30f;
    /// <summary>Heights above the floor at which the ring and the shadow are drawn, metres.</summary>
    public const float AuraHeight = 0.01f;
    public const float ShadowHeight = 0.002f;

    /// <summary>The point on the level's ground right under the pelvis (world); with no ground within
    /// <see cref="FloorSearch"/>, the point under the pelvis level with the bottom of the ball.</summary>
    Vector3 FloorUnderBody()
    {
        var hips = Body?.tPart.GetOrNull(BodyProcessor.Part.Hips)?.Position ?? CharacterPosition;
        int ground = Layers.NameToLayer(CollisionProcessor.GroundLayerName);
        if (ground >= 0 && Engine.Physics.Physics.Raycast(hips, -Vector3.UnitY, out var hit, FloorSearch, 1 << ground))
            return hit.Point;
        return new Vector3(hips.X, CharacterPosition.Y - CharacterTuning.BallRadius, hips.Z);
    }

    static GameObject? Spawn(string path, Vector3 position, Quaternion rotation)
        => ResourceRegistry.Load<Prefab>(path)?.Instantiate(position, rotation);

    protected override void Update()
    {
        if (actor == null || actor.InHome) return;
        var state = actor.actorState;
        bool upright = state is Actor.ActorState.Stand or Actor.ActorState.Run;
        if (gameobjectGroundAura != null)
        {
            bool alive = state != Actor.ActorState.Dead;
            gameobjectGroundAura.SetActive(alive);
            // Flat on the floor right under the body, whatever it does: standing, running, airborne, hanging or down.
            if (alive)
            {
                var aura = gameobjectGroundAura.Transform;
                aura.Rotation = AuraQuaternion;
                aura.Position = FloorUnderBody() + new Vector3(0f, AuraHeight - Effects.GroundAura.Lift, 0f);
            }
        }
        stunnedCirclingStars?.SetActive(state == Actor.ActorState.Unconscious);
        if (gameobjectGroundShadow != null)
        {
            var shadow = gameobjectGroundShadow.Transform;
            shadow.Rotation = shadowQuaternion;
            gameobjectGroundShadow.SetActive(upright);
            // On the floor under the body, just above it.
            if (upright) shadow.Position = FloorUnderBody() + new Vector3(0f, ShadowHeight, 0f);
        }
    }

    /// <summary>Runs on the step the actor's state changed, while both the new and the previous state are readable.</summary>
    public virtual void StateChange()
    {
        var a = actor;
        if (a == null) return;
        if (a.lastActorState == Actor.ActorState.Unconscious)
        {
            if (a.actorState is Actor.ActorState.Stand or Actor.ActorState.Run)
            {
                if (a.IsMine) GlobalManager.Instance.PopTextTip(CommonUtilsUI.TipType.Survived, delay: true);
                // Whoever hurt it before the knock-out no longer counts.
                if (!a.InRoom) a.hateDamages.Clear();
            }
            if (a.navMeshObstacle != null) a.navMeshObstacle.Enabled = false;
        }
        // Others path around a body lying in the way.
        if (a.actorState == Actor.ActorState.Unconscious && a.navMeshObstacle != null) a.navMeshObstacle.Enabled = true;
    }

    /// <summary>In the brawl scenes a dead character's head and body meshes stay in the scene after it is removed.</summary>
    public virtual void DieEffect()
    {
        var body = Body;
        if (body == null) return;
        string scene = World.Scenes.ActiveSceneName;
        bool keep = false;
        foreach (var name in ActorUtils.dontDestroyPlayerMapNames) keep |= name == scene;
        if (!keep) return;
        body.tPart.GetOrNull(BodyProcessor.Part.HeadMesh)?.SetParent(null, worldPositionStays: true);
        body.tPart.GetOrNull(BodyProcessor.Part.BodyMesh)?.SetParent(null, worldPositionStays: true);
    }
}
