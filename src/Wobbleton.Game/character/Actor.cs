using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Character.Movement;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Character;

/// <summary>
/// One physics-driven character. Owns its processors (body, control, movement, status, targeting, effects,
/// input), keeps its state and strength factor, and runs the per-physics-step cycle: control first, then
/// the movement routine of the current state, then the strength ramp. Also keeps the static set of live
/// characters and the local player's character.
/// </summary>
public partial class Actor : Component
{
    public enum ActorState { Dead = 0, Unconscious = 1, Stand = 2, Run = 3, Jump = 4, Fall = 5, Climb = 6 }

    public enum ControledTypes { Animation = 0, AI = 1, Human = 2 }

    public enum DeathType { Default = 0, Falling = 1 }

    /// <summary>Strength below which nothing ramps: the limp states hold it here.</summary>
    public const float LimpForce = 0.1f;
    /// <summary>Strength regained per second of physics time in a conscious state.</summary>
    public const float ForceRampPerSecond = 0.5f;

    /// <summary>Every character of the current world that finished set-up and is enabled (empty outside a world).</summary>
    public static HashSet<Actor> actors => GameWorld.Current is { } world ? CharacterRegistry.Of(world).All : [];
    /// <summary>The local player's character in the current world's match.</summary>
    public static Actor? leadActor
    {
        get => GameWorld.Current is { } world ? CharacterRegistry.Of(world).Lead : null;
        // Forgetting the lead outside a world has nothing to forget.
        set { if (value != null || GameWorld.Current != null) CharacterRegistry.Of(GameWorld.RequireCurrent()).Lead = value; }
    }

    /// <summary>The characters of this character's own world.</summary>
    public CharacterRegistry Characters => CharacterRegistry.Of(World);
    /// <summary>This world's way to the other peers (offline unless networking installed one).</summary>
    public ICharacterNetwork Network => ICharacterNetwork.Of(World);

    public GlobalManager? globalManager;
    public int _ID;
    public ControledTypes _controledBy = ControledTypes.Human;
    /// <summary>Strength factor the movement multiplies into its forces: 0.1 to 1 in play, 5 until the first step.</summary>
    public float applyedForce = 5f;
    public bool initialized;
    public bool showForces = true;
    public DeathType deathType = DeathType.Default;
    public ActorState actorState = ActorState.Stand;
    /// <summary>Skin number: chooses the head model and the body colour.</summary>
    public int costumingIndex;
    public Transform? lastContactByActorTransform;
    /// <summary>Single-player: damage received per attacker's root object name.</summary>
    public readonly Dictionary<string, int> hateDamages = new();
    public int lastKillActorId;
    /// <summary>The navigation obstacle on the chest: off while the character is up, on while it lies unconscious.</summary>
    public NavMeshObstacle? navMeshObstacle;
    public ControlProcessor? controlProcessor;
    public TargetingProcessor? targetingProcessor;
    public BodyProcessor? bodyProcessor;
    public MovementProcessor? movementProcessor;
    public StatusProcessor? statusProcessor;
    public bool initializeOnStart;
    public ActorState lastActorState = ActorState.Stand;
    public InputProcessor? inputProcessor;
    public EffectProcessor? effectProcessor;
    public bool isPassLevel;
    public int adsPointIndex;
    public Vector3 adsPointVt;
    /// <summary>Last replicated root position (world) of a character simulated elsewhere.</summary>
    public Vector3 networkPosition;
    /// <summary>Last replicated chest facing (world, unit) of a character simulated elsewhere.</summary>
    public Vector3 networkChestForward;
    public Vector3 networkVelocity;
    public ActorState networkActorState;
    public int networkInstantiateNum;

    public int ID { get => _ID; set => _ID = value; }

    /// <summary>Who steers the character; changing it while running assigns a new controller.</summary>
    public ControledTypes ControledBy
    {
        get => _controledBy;
        set
        {
            _controledBy = value;
            if (initialized) AssignControlProcessor();
        }
    }

    /// <summary>Whether this peer simulates the character: the network view's ownership in a room, else whether it is the single-player lead.</summary>
    /// <summary>Whether this peer simulates the character's own decisions: always offline (bots included), in a room
    /// only the owner's copy. Others' copies face where their owner last said.</summary>
    public bool SimulatedHere => !InRoom || IsMine;
    public bool IsMine => InRoom ? (networkViewProcessor ?? GetComponent<NetworkView>())?.IsMine ?? false : ID == ActorUtils.MineID;
    public bool IsHumanMine => ControledBy == ControledTypes.Human && IsMine;
    public bool IsBotMine => ControledBy == ControledTypes.AI && IsMine;
    /// <summary>Whether the networking service is in a room; alone the game is never in one.</summary>
    public bool InRoom => Network.InRoom;
    public bool InHome => World.Scenes.ActiveSceneName.Contains(ActorUtils.HomeScenePartName, StringComparison.Ordinal);
    public bool InBattle => World.Scenes.ActiveSceneName.Contains(ActorUtils.BattleScenePartName, StringComparison.Ordinal);

    protected override void Awake()
    {
        if (initializeOnStart) Setup();
    }

    protected override void OnDisable() => Characters.All.Remove(this);

    protected override void FixedUpdate()
    {
        if (!initialized) return;
        controlProcessor?.GetInput();
        UpdateState();
    }

    /// <summary>Full set-up: skin, references, body, controller and movement, targeting; then the step cycle runs.</summary>
    public void Setup()
    {
        LoadData();
        GetRefrences();
        bodyProcessor!.Setup();
        if (!SetupActor()) return;
        initialized = true;
    }

    public void SetupBodyProcessor() => bodyProcessor?.Setup();

    /// <summary>Chooses the skin: the selected one at home, the equipped one for the player, and for every other
    /// character one that stands clearly apart from the player's and from those already worn (bots start their search
    /// at a random skin, so that a match's bots vary).</summary>
    public void LoadData()
    {
        string scene = World.Scenes.ActiveSceneName;
        if (scene == "MG_Home") costumingIndex = MGUserDataController.GetSelectedSkinID();
        else if (InRoom) { }
        // The player's character is set up before any other (and before it is named the lead, when its id may not be given yet).
        else if (ControledBy == ControledTypes.Human && (ID == ActorUtils.MineID || Characters.Lead == null || Characters.Lead == this))
            costumingIndex = MGUserDataController.GetEquipedSkinID();
        else
        {
            int start = ControledBy == ControledTypes.Human ? 0 : SharedRandom.Range(0, MGUserDataController.skinTotalNum);
            costumingIndex = SkinContrast.Pick(WornSkins(), start);
        }
    }

    /// <summary>The skins shown in this match besides this character's: the player's first, then the other live characters'.</summary>
    List<int> WornSkins()
    {
        var worn = new List<int> { Characters.Lead is { } lead && lead != this ? lead.costumingIndex : MGUserDataController.GetEquipedSkinID() };
        foreach (var other in Characters.All)
            if (other != this && other != Characters.Lead && other.costumingIndex > 0) worn.Add(other.costumingIndex);
        return worn;
    }

    /// <summary>Another player's copy keeps its owner's skin (head and skin number) unless its body colour looks like
    /// one already shown here; then its body is drawn in the colour of a skin that stands apart, on this peer only.</summary>
    void ContrastRemoteSkin()
    {
        var worn = WornSkins();
        if (SkinContrast.StandsApart(costumingIndex, worn)) return;
        var c = ActorUtils.Costumings[SkinContrast.Pick(worn, ID)].color;
        bodyProcessor?.SetSkinColor(new Wobbleton.Engine.Rendering.Color(c.X, c.Y, c.Z, c.W));
    }

    public void GetRefrences()
    {
        bodyProcessor = GetComponent<BodyProcessor>();
        if (bodyProcessor == null)
        {
            var human = new BodyProcessorHuman { localTransform = Transform, actor = this };
            bodyProcessor = GameObject.AddComponent(human);
        }
        bodyProcessor.actor ??= this;
        bodyProcessor.localTransform ??= Transform;
        statusProcessor = GetComponent<StatusProcessor>();
        effectProcessor = GameObject.AddComponent(new EffectProcessor { actor = this });
    }

    /// <summary>Controller, movement, root name, targeting; false for a character nobody steers.</summary>
    public bool SetupActor()
    {
        AssignControlProcessor();
        if (controlProcessor == null) return false;
        movementProcessor = new MovementProcessorHuman { actor = this };
        var body = bodyProcessor!;
        body.tPart[BodyProcessor.Part.Root].GameObject.Name = ControledBy == ControledTypes.Human ? ActorUtils.HumanName : ActorUtils.BotName;
        controlProcessor.idleTimer = SharedRandom.Range(-30f, 0f);
        controlProcessor.direction = body.tPart[BodyProcessor.Part.Chest].Forward;
        SetupTargetingSphere(body.tPart[BodyProcessor.Part.Head], body.tPart[BodyProcessor.Part.Hips], body.tPart[BodyProcessor.Part.Chest], 0f);
        InvokeRepeating(nameof(Targeting), 0f, ActorUtils.TargetingRepeatTime);
        navMeshObstacle = body.tPart.GetOrNull(BodyProcessor.Part.Chest)?.GameObject.GetComponent<NavMeshObstacle>();
        if (navMeshObstacle != null) navMeshObstacle.Enabled = false;
        Characters.All.Add(this);
        return true;
    }

    /// <summary>Makes the controller that <see cref="ControledBy"/> asks for; none for <see cref="ControledTypes.Animation"/>.</summary>
    public void AssignControlProcessor()
    {
        switch (ControledBy)
        {
            case ControledTypes.AI:
                controlProcessor = new ControlProcessorComputer();
                break;
            case ControledTypes.Human:
                controlProcessor = new ControlProcessorHuman();
                inputProcessor ??= GetComponent<InputProcessor>() ?? GameObject.AddComponent<InputProcessor>();
                Network.AddRemoteInput(this);
                break;
            default:
                controlProcessor = null;
                return;
        }
        controlProcessor.actor = this;
    }

    public void Targeting()
    {
        targetingProcessor?.FindTargets();
        targetingProcessor?.FindActors();
    }

    /// <summary>A child of <paramref name="parent"/> named "TargetingSphere" carrying this character's targeting processor.</summary>
    public void SetupTargetingSphere(Transform upperTargeter, Transform lowerTargeter, Transform parent, float size)
    {
        var sphere = new GameObject("TargetingSphere");
        sphere.Transform.SetParent(parent, worldPositionStays: false);
        sphere.Transform.Position = parent.Position;
        var body = bodyProcessor!;
        targetingProcessor = sphere.AddComponent(new TargetingProcessor
        {
            tUpper = upperTargeter,
            cUpper = body.cPart.GetOrNull(BodyProcessor.Part.Head),
            tLower = lowerTargeter,
            cLower = body.cPart.GetOrNull(BodyProcessor.Part.Hips),
            actor = this,
            initialized = true,
        });
    }

    public void OnJumpBedEvent() => movementProcessor?.JumpBed();

    /// <summary>An ads point reached: remembered only when its number is above the highest so far.</summary>
    public void OnAdsPointEnter(int index, Vector3 vector3)
    {
        if (index <= adsPointIndex) return;
        adsPointIndex = index;
        adsPointVt = vector3;
        globalManager?.GetGameStateInfoUI()?.ShowFinishAdsPoint(index);
        World.Signals.Raise(new AdsPointReached(this, index));
    }


    /// <summary>Removes the character 1.5 s of game time from now.</summary>
    public void Dying() => Invoke(nameof(Die), DieDelay);

    public const float DieDelay = 1.5f;

    /// <summary>Takes the dead character off the field: destroyed everywhere in a room, else forgotten by others and deactivated.</summary>
    public void Die()
    {
        if (InRoom)
        {
            Network.Destroy(this);
            return;
        }
        if (!GameObject.ActiveSelf) return;
        string key = GameObject.Name;
        foreach (var other in Characters.All)
            if (other.actorState != ActorState.Dead) other.hateDamages.Remove(key);
        effectProcessor?.DieEffect();
        GameObject.SetActive(false);
    }

    public void RemoveHateDamages(string key) => hateDamages.Remove(key);

    readonly StateChangeLines stateChangeLines = new();

    /// <summary>Runs after the control checks: reports a state change, runs the state's routine, ramps the strength.</summary>
    public void UpdateState()
    {
        var movement = movementProcessor!;
        if (actorState == lastActorState) movement.stateChange = false;
        else
        {
            movement.stateChange = true;
            effectProcessor?.StateChange();
            Log.Info(stateChangeLines.For(GameObject.Name, ID, lastActorState, actorState));
        }
        switch (actorState)
        {
            case ActorState.Dead: movement.Dead(); break;
            case ActorState.Unconscious: movement.Unconscious(); break;
            case ActorState.Stand: movement.Stand(); break;
            case ActorState.Run: movement.Run(); break;
            case ActorState.Jump: movement.Jump(); break;
            case ActorState.Fall: movement.Fall(); break;
            case ActorState.Climb: movement.Climb(); break;
        }
        lastActorState = actorState;
        RampForce(World.Clock.FixedDeltaTime);
    }

    /// <summary>Limp states hold the strength at 0.1; the others regain 0.5 per second, never above 1.</summary>
    internal void RampForce(float stepTime)
    {
        if (actorState is ActorState.Dead or ActorState.Unconscious or ActorState.Fall)
        {
            applyedForce = LimpForce;
            return;
        }
        if (applyedForce < 1f) applyedForce += ForceRampPerSecond * stepTime;
        if (applyedForce > 1f) applyedForce = 1f;
    }
}
