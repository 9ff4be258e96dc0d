using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Timing;
using Wobbleton.Game.Character;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Core;

/// <summary>
/// The match referee: places the lead character on a spawn point, moves the match from start to in-game,
/// decides the multiplayer rank, hands course completion and death to the HUD, and sends the dead off.
/// </summary>
public class GameStateSystem : IGameSystem
{
    public const string SpawnTag = "Spawn Postion";
    public const string CharacterPrefab = "Prefabs/Character";
    public const int GameStartTime = 15;

    List<Transform> spawnPositions = new();
    public int PlayerNum = 6;
    float UpdateGameStateTimeStartCheck;
    readonly List<Actor> deadBuffer = new();
    /// <summary>The lead's body as it was made, to stand it up again on a revival.</summary>
    BodyPose? leadPose;

    public GameStateSystem(GlobalManager globalManager) : base(globalManager) { Initialize(); }

    public IReadOnlyList<Transform> SpawnPositions => spawnPositions;

    /// <summary>The characters of this match's world.</summary>
    CharacterRegistry Characters => CharacterRegistry.Of(globalManager.World);
    public float StartCheckTime => UpdateGameStateTimeStartCheck;

    public override void Initialize()
    {
        InitTransformPositons();
        SpawnActors();
    }

    public void InitTransformPositons()
    {
        spawnPositions = new List<Transform>();
        foreach (var obj in GameObject.FindGameObjectsWithTag(SpawnTag)) spawnPositions.Add(obj.Transform);
    }

    public void SpawnActors()
    {
        globalManager.World.Signals.Raise(new MatchSpawning());
        SpawnLeadActor();
    }

    /// <summary>A spawn index from 0 up to but excluding count − 1: the last of several points is never used.</summary>
    public int ChooseSpawnIndex() => SharedRandom.Range(0, spawnPositions.Count - 1);

    public void SpawnLeadActor()
    {
        if (spawnPositions.Count == 0)
        {
            Log.Error($"GameStateSystem: scene \"{GameWorld.RequireCurrent().Scenes.ActiveSceneName}\" has no object tagged \"{SpawnTag}\"; no lead character.");
            return;
        }
        int index = ChooseSpawnIndex();
        var position = GenRandomPostion(spawnPositions[index].Position);
        var rotation = SpawnRotation;
        object?[] data = [MGUserDataController.GetNickName(), MGUserDataController.GetSettingCountryCode(), MGUserDataController.GetEquipedSkinID()];
        var obj = NetworkObjects.Instantiate(CharacterPrefab, position, rotation, 0, data);
        var actor = obj?.GetComponent<Actor>();
        if (actor == null)
        {
            Log.Error("GameStateSystem: the character template made no actor; no lead character.");
            return;
        }
        var hips = actor.bodyProcessor?.tPart.GetOrNull(BodyProcessor.Part.Hips);
        var follow = GameObject.FindObjectOfType<CameraFollow>();
        if (follow != null && hips != null) follow.Target = hips;
        if (globalManager.GameMode == EGameMode.SinglePlayer) actor.ID = ActorUtils.MineID;
        spawnPositions.RemoveAt(index);
        actor.globalManager = globalManager;
        Characters.Lead = actor;
        leadPose = BodyPose.Capture(actor);
    }

    /// <summary>How every character is turned when it is made: −90° about x.</summary>
    static readonly Quaternion SpawnRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>The spawn point moved 0.1 to s on x and on z (s = 0.5 in "Battle3", else 1); y unchanged.</summary>
    public Vector3 GenRandomPostion(Vector3 pos)
    {
        float spread = GameWorld.RequireCurrent().Scenes.ActiveSceneName == "Battle3" ? 0.5f : 1.0f;
        float dx = SharedRandom.Range(0.1f, spread);
        float dz = SharedRandom.Range(0.1f, spread);
        return new Vector3(pos.X + dx, pos.Y, pos.Z + dz);
    }

    /// <summary>
    /// Single-player revival: the whole body stands again, at rest, on the last checkpoint the lead passed (a start
    /// spawn point before the first), standing, with health and stamina full. Moving the root alone would leave the
    /// parts in the kill zone the character died in.
    /// </summary>
    public void ReSpawnLeadActor()
    {
        var lead = Characters.Lead;
        if (lead == null) return;
        if (RevivalPoint(lead) is not { } point)
        {
            Log.Warning("GameStateSystem: nowhere to revive the lead character (no checkpoint passed, no spawn point).");
            return;
        }
        // The removal a death scheduled must not take the revived character off the field.
        lead.CancelInvoke(nameof(Actor.Die));
        leadPose ??= BodyPose.Capture(lead);
        leadPose.Apply(lead.Transform, point, SpawnRotation);
        lead.actorState = Actor.ActorState.Stand;
        lead.applyedForce = 1f;
        if (lead.statusProcessor != null)
        {
            lead.statusProcessor.health = 100f;
            lead.statusProcessor.stamina = 100f;
        }
    }

    /// <summary>Where a revival puts the lead: the last checkpoint it passed, else a start spawn point; null with neither.</summary>
    public Vector3? RevivalPoint(Actor lead)
    {
        if (lead.adsPointIndex > 0) return lead.adsPointVt;
        if (spawnPositions.Count == 0) return null;
        return spawnPositions[ChooseSpawnIndex()].Position;
    }

    public Actor? GetLeadActor() => Characters.Lead;

    public void ShowFinishAdsPoint(int adsPoint) { }

    public override void Update()
    {
        UpdateGameState();
        UpdateCharacter();
    }

    public override void Release() => globalManager.GameState = EGameState.OutOfGame;

    void UpdateGameState()
    {
        if (globalManager.GameState == EGameState.GameOver) return;
        var lead = Characters.Lead;
        if (globalManager.GameState == EGameState.GameStart)
        {
            UpdateGameStateTimeStartCheck += Time.DeltaTime;
            if (lead == null || AllCharactersPresent(lead) || UpdateGameStateTimeStartCheck >= GameStartTime || lead.actorState == Actor.ActorState.Dead)
                globalManager.GameState = EGameState.InGame;
        }
        if (globalManager.GameState != EGameState.InGame) return;

        if (globalManager.GameMode == EGameMode.Multiplayer)
        {
            int? rank = DecideRank(lead);
            if (rank.HasValue)
            {
                globalManager.GetGameStateInfoUI()?.ShowGameOver(rank.Value);
                globalManager.GameState = EGameState.GameOver;
            }
            return;
        }

        if (lead == null) return;
        var hud = globalManager.GetGameStateInfoUI();
        if (lead.isPassLevel) hud?.OnPassLevel();
        if (lead.actorState == Actor.ActorState.Dead) hud?.ShowIsRevival();
    }

    /// <summary>
    /// Whether the match can start: alone, once the lead character has had its creation notice; in a room, once
    /// every player in it has a character on this peer. (Each character gets exactly one notice, so waiting for
    /// more than one would always run into the 15 s fallback.)
    /// </summary>
    public bool AllCharactersPresent(Actor lead)
    {
        if (lead.networkInstantiateNum < 1) return false;
        if (globalManager.GameMode != EGameMode.Multiplayer) return true;
        var room = globalManager.World.FindSystem<NetworkSystem>()?.Client.CurrentRoom;
        if (room == null) return true;
        foreach (var player in room.Players.Values)
            if (!HasCharacter(player.ActorNumber)) return false;
        return true;
    }

    /// <summary>Whether a created character of room player <paramref name="actorNumber"/> is on this peer.</summary>
    bool HasCharacter(int actorNumber)
    {
        foreach (var actor in Characters.All)
            if (actor.networkInstantiateNum > 0 && actor.networkViewProcessor?.OwnerActorNumber == actorNumber) return true;
        return false;
    }

    /// <summary>Multiplayer rank of the local player this frame, or null while the match goes on.</summary>
    public int? DecideRank(Actor? lead)
    {
        if (lead == null) return PlayerNum;
        int alive = globalManager.CountAliveCharacters();
        if (lead.actorState != Actor.ActorState.Dead) return alive == 1 ? 1 : null;
        return Math.Clamp(alive + 1, 1, PlayerNum);
    }

    void UpdateCharacter()
    {
        if (globalManager.GameState == EGameState.GamePause) return;
        if (globalManager.GameMode == EGameMode.SinglePlayer)
        {
            deadBuffer.Clear();
            foreach (var a in Characters.All) if (a.actorState == Actor.ActorState.Dead) deadBuffer.Add(a);
            foreach (var a in deadBuffer) a.Dying();
            return;
        }
        var lead = Characters.Lead;
        if (lead != null && lead.actorState == Actor.ActorState.Dead) lead.Dying();
    }
}

/// <summary>A match is about to spawn its characters (the floating status bars reset their name counters).</summary>
public readonly record struct MatchSpawning;
