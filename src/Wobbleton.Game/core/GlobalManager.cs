using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core.Events;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Core;

/// <summary>
/// The match-scope singleton of a world: game state and mode, and the four match objects (event system, match
/// state system, control scheme, HUD), rebuilt at every match start. Outlives matches.
/// </summary>
public class GlobalManager
{

    GameEventSystem? gameEventSystem;
    GameStateSystem? gameStateSystem;
    GameControlUI? gameControlUI;
    GameStateInfoUI? gameStateInfoUI;
    bool bGameOver;
    EGameState gameState;
    EGameMode gameMode;

    GlobalManager(GameWorld world) { World = world; }

    /// <summary>The current world's singleton, made on first use.</summary>
    public static GlobalManager Instance => Of(GameWorld.RequireCurrent());

    public static GlobalManager Of(GameWorld world)
    {
        if (world.Services.Get<GlobalManager>() is { } made) return made;
        made = new GlobalManager(world);
        world.Services.Set(made);
        return made;
    }

    /// <summary>The world this manager's matches run in.</summary>
    public GameWorld World { get; }

    /// <summary>The characters of that world.</summary>
    CharacterRegistry Characters => CharacterRegistry.Of(World);

    /// <summary>Which control scheme a match builds: 0 the simple one, anything else the complex one. The command
    /// line's choice for this run, else the player data store's index.</summary>
    public int ControlIndex => LaunchOptions.Of(World).ControlIndex ?? MGUserDataController.GetControlIndex();

    public EGameState GameState { get => gameState; set => gameState = value; }
    public EGameMode GameMode { get => gameMode; set => gameMode = value; }

    public GameEventSystem? GameEventSystem => gameEventSystem;
    public GameControlUI? GameControlUI => gameControlUI;

    /// <summary>Starts a match: clears the state and builds the match objects in their fixed order.</summary>
    public void Initinal()
    {
        gameState = EGameState.GameStart;
        bGameOver = false;
        gameEventSystem = new GameEventSystem(this);
        // The match state system spawns the lead character, so it exists before any interface is built.
        gameStateSystem = new GameStateSystem(this);
        gameControlUI = ControlIndex != 0 ? new GameComplexControlUI(this) : new GameSimpleControlUI(this);
        gameStateInfoUI = new GameStateInfoUI(this);
    }

    public void Release()
    {
        gameEventSystem?.Release();
        gameStateSystem?.Release();
        gameControlUI?.Release();
        gameStateInfoUI?.Release();
    }

    public void Update()
    {
        gameStateSystem?.Update();
        gameControlUI?.Update();
        gameStateInfoUI?.Update();
    }

    /// <summary>Every live character.</summary>
    public IReadOnlyCollection<Actor> GetCharacterList() => Characters.All;

    /// <summary>The characters that are not dead, evaluated when iterated.</summary>
    public IEnumerable<Actor> GetAliveCharacterList() => Characters.All.Where(static a => a.actorState != Actor.ActorState.Dead);

    /// <summary>How many characters are not dead, counted without allocating.</summary>
    public int CountAliveCharacters()
    {
        int n = 0;
        foreach (var a in Characters.All) if (a.actorState != Actor.ActorState.Dead) n++;
        return n;
    }

    /// <summary>The local player's character while a match state system exists.</summary>
    public Actor? GetLeadCharacter() => gameStateSystem != null ? Characters.Lead : null;

    public GameStateSystem? GetGameStateSystem() => gameStateSystem;
    public GameStateInfoUI? GetGameStateInfoUI() => gameStateInfoUI;

    public void RegisterGameEvent(ENUM_GameEvent emGameEvent, IGameEventObserver Observer) => gameEventSystem?.RegisterObserver(emGameEvent, Observer);

    public void NotifyGameEvent(ENUM_GameEvent emGameEvent, object? Param) => gameEventSystem?.NotifySubject(emGameEvent, Param);

    public void PopTextTip(CommonUtilsUI.TipType tipType, bool delay = false) => gameStateInfoUI?.commonUtilsUI?.PopTextTip(tipType, delay);

    /// <summary>Asks the device services for one short vibration.</summary>
    public void SetVibrator() => World.Signals.Raise(new VibrationAsked());

    public bool ThisGameIsOver() => bGameOver;

    /// <summary>Leaves the match: the battle state returns home at its next update.</summary>
    public void ChangeToMainMenu() => bGameOver = true;
}

/// <summary>Something in the match asks for one short vibration of the device.</summary>
public readonly record struct VibrationAsked;
