using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Tweening;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The part both on-screen control schemes share: the stick ("Joystick") steering the lead character's
/// wanted direction, the hint panel ("TipNode" with "TextTips" and "ImageFinger"), the button pulse, the held jump
/// and kick buttons, and the remote calls that mirror every press on the other peers in multiplayer. Every touch acts
/// on <see cref="Actor.leadActor"/>; without one the controls do nothing. While the scheme lives, its keyboard, mouse
/// and pad rows (<see cref="ControlBindings"/>) press its buttons, and the controls overlay shows them.
/// Scripted input (scenario runs, tests) uses <see cref="ClickControl"/>, <see cref="PressControl"/>,
/// <see cref="ReleaseControl"/> and <see cref="MoveStick"/>, which run the same handlers.
/// </summary>
public abstract class GameControlUI : IUserInterface
{
    public const string JoystickName = "Joystick";
    public const string TipNodeName = "TipNode";
    public const string TipTextName = "TextTips";
    public const string FingerName = "ImageFinger";

    /// <summary>Stick deflections count only when x² + y² is above this (each axis about −1..1).</summary>
    public const float StickDeadZoneSquared = SimpleControlInput.StickDeadZoneSquared;

    /// <summary>Seconds of one half of the button pulse (up to 1.1, then back).</summary>
    public const float PulseSeconds = 0.15f;
    public const float PulseScale = 1.1f;

    /// <summary>The match state system of the current world's running match, shared by both schemes.</summary>
    public static GameStateSystem? gameStateSystem
    {
        get => GameWorld.Current is { } world ? MatchUiState.Of(world).GameStateSystem : null;
        set => MatchUiState.Current.GameStateSystem = value;
    }

    public Joystick? touchJoystick;
    public Text? tipLabelLocal;
    public Transform? transformFinger;
    /// <summary>Idle button tint: white at a quarter alpha (components above 1 saturate).</summary>
    public Color normalColor;
    /// <summary>Tint of a latched or active button: red at a quarter alpha.</summary>
    public Color notNormalColor;
    public GameObject? TipNode;
    public GameObject? jumpButtonObj;
    public GameObject? kickButtonObj;
    /// <summary>The keys, mouse and pad rows of this scheme.</summary>
    public IReadOnlyList<ControlBinding> Bindings { get; }
    public ControlsOverlay? controlsOverlay;

    readonly Action<Vector2> onMove;
    readonly Action onMoveEnd;
    Action? restoreKeys;
    bool loggedUnknown;

    protected GameControlUI(GlobalManager globalManager, IReadOnlyList<ControlBinding> bindings) : base(globalManager)
    {
        Bindings = bindings;
        // Both schemes share the match state system the global manager built just before them.
        if (globalManager.GetGameStateSystem() is { } system) SetCaracterSystem(system);
        if (GameWorld.Current?.GetSystem<InputSystem>() is { } inputSystem) restoreKeys = ControlBindings.Apply(inputSystem.Bindings, bindings);
        normalColor = new Color(255f, 255f, 255f, 0.25f);
        notNormalColor = new Color(255f, 0f, 0f, 0.25f);
        onMove = OnMove;
        onMoveEnd = OnMoveEnd;
        touchJoystick = UITool.FindUIObject(JoystickName)?.GetComponent<Joystick>();
        TipNode = UITool.FindUIObject(TipNodeName);
        if (TipNode != null)
        {
            tipLabelLocal = UITool.GetUIComponent<Text>(TipNode, TipTextName);
            transformFinger = SceneTool.FindChildObject(TipNode, FingerName)?.Transform;
        }
        if (touchJoystick == null)
        {
            Log.Warning($"GameControlUI: no \"{JoystickName}\" with a stick under the canvas; steering only by scripted input.");
            return;
        }
        touchJoystick.OnMove.AddListener(onMove);
        touchJoystick.OnMoveEnd.AddListener(onMoveEnd);
    }

    /// <summary>Wires the controls both schemes have under the root: jump and kick (press and release), the key hints on
    /// every button's label, and the controls overlay. Called by each scheme's <c>Initialize</c> once the root is known.</summary>
    protected void InitializeShared()
    {
        if (rootUI == null) return;
        jumpButtonObj = WirePress(JumpButtonName, ButtonPointerDownJump, ButtonPointerUpJump);
        kickButtonObj = WirePress(ControlBindings.KickButtonName, ButtonPointerDownKick, ButtonPointerUpKick);
        LabelKeys(rootUI);
        controlsOverlay = ControlsOverlay.Find(Bindings);
    }

    public const string JumpButtonName = "JumpButton";

    /// <summary>A clicked button under the root, tinted, its click running <paramref name="handler"/>; null (logged) when missing.</summary>
    protected GameObject? WireClick(string name, Color tint, Action handler)
    {
        var button = UITool.GetUIComponent<Button>(rootUI, name);
        if (button == null) return null;
        Tint(button.GameObject, tint);
        button.OnClick.AddListener(handler);
        return button.GameObject;
    }

    /// <summary>A pressed-and-released button under the root, tinted idle, running <paramref name="down"/> and <paramref name="up"/>.</summary>
    protected GameObject? WirePress(string name, Action down, Action up)
    {
        var obj = rootUI != null ? SceneTool.FindChildObject(rootUI, name) : null;
        if (obj == null) return null;
        Tint(obj, normalColor);
        var trigger = obj.GetComponent<EventTrigger>() ?? obj.AddComponent<EventTrigger>();
        trigger.OnPointerDownEvent.AddListener(down);
        trigger.OnPointerUpEvent.AddListener(up);
        return obj;
    }

    protected static void Tint(GameObject? obj, Color tint)
    {
        if (obj?.GetComponent<Image>() is { } image) image.Color = tint;
    }

    /// <summary>Adds the key hint of each button (its "Text" child) from this scheme's rows, so labels follow the table.</summary>
    void LabelKeys(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            if (ControlBindings.LabelHint(Bindings, child.GameObject.Name) is not { } hint) continue;
            if (SceneTool.FindChildObject(child.GameObject, "Text")?.GetComponent<Text>() is not { } label) continue;
            int cut = label.Value.IndexOf("\n[", StringComparison.Ordinal);
            label.Value = (cut >= 0 ? label.Value[..cut] : label.Value) + "\n" + hint;
        }
    }

    public static void SetCaracterSystem(GameStateSystem system) => gameStateSystem = system;

    /// <summary>The input processor the touches write into: the lead character's, or null without one.</summary>
    protected static InputProcessor? LeadInput => Actor.leadActor is { } lead && !lead.IsDestroyed ? lead.inputProcessor : null;

    /// <summary>A stick move, axis in −1..1 per component (x right, y up on the screen).</summary>
    public void OnMove(Vector2 axis)
    {
        OnMove();
        if (LeadInput is { } input) SimpleControlInput.Move(input, axis.X, axis.Y);
    }

    /// <summary>Runs at the start of every stick move event; the simple scheme's tutorial starts here.</summary>
    public virtual void OnMove() { }

    public void OnMoveEnd()
    {
        if (LeadInput is { } input) SimpleControlInput.MoveEnd(input);
    }

    /// <summary>The button pulse: back to scale 1, any running scale animation stopped, then up to 1.1 and back.</summary>
    public static void ButtonClickCommon(GameObject? button)
    {
        if (button == null || button.IsDestroyed) return;
        var t = button.Transform;
        t.LocalScale = Vector3.One;
        t.KillTweens(kind: TweenExtensions.ScaleKind);
        t.ScaleTo(PulseScale, PulseSeconds).SetLoops(2, LoopType.Yoyo);
    }

    // ---- jump and kick, both schemes ----

    public void ButtonPointerDownJump()
    {
        ButtonClickCommon(jumpButtonObj);
        if (LeadInput is not { } input) return;
        SimpleControlInput.JumpDown(input);
        RemoteCall("PunRpc_JumpPointerDownBtnClick");
    }

    public void ButtonPointerUpJump()
    {
        if (LeadInput is not { } input) return;
        SimpleControlInput.JumpUp(input);
        RemoteCall("PunRpc_JumpPointerUpBtnClick");
    }

    /// <summary>Kick held: a tap kicks (in the air: stomps), holding low-kicks; the controller times it.</summary>
    public void ButtonPointerDownKick()
    {
        ButtonClickCommon(kickButtonObj);
        Tint(kickButtonObj, notNormalColor);
        if (LeadInput is not { } input) return;
        SimpleControlInput.KickDown(input);
        RemoteCall("PunRpc_KickPointerDownBtnClick");
    }

    public void ButtonPointerUpKick()
    {
        Tint(kickButtonObj, normalColor);
        if (LeadInput is not { } input) return;
        SimpleControlInput.KickUp(input);
        RemoteCall("PunRpc_KickPointerUpBtnClick");
    }

    // ---- scripted input ----

    /// <summary>Scripted control names this scheme presses and releases.</summary>
    public abstract IReadOnlyList<string> HeldControlNames { get; }
    /// <summary>Scripted control names this scheme clicks.</summary>
    public abstract IReadOnlyList<string> ClickControlNames { get; }

    /// <summary>Puts a finger on a held control; a click control is clicked. False (logged once) for a name this scheme lacks.</summary>
    public bool PressControl(string control)
    {
        if (Press(control, down: true)) return true;
        if (ClickControlNames.Contains(control)) return Click(control);
        return Unknown(control);
    }

    /// <summary>Lifts the finger from a held control; nothing for a click control. False (logged once) for a name this scheme lacks.</summary>
    public bool ReleaseControl(string control)
        => Press(control, down: false) || ClickControlNames.Contains(control) || Unknown(control);

    /// <summary>Clicks a control; a held control is pressed and released at once. False (logged once) for a name this scheme lacks.</summary>
    public bool ClickControl(string control)
    {
        if (Click(control)) return true;
        if (!HeldControlNames.Contains(control)) return Unknown(control);
        Press(control, down: true);
        return Press(control, down: false);
    }

    /// <summary>The stick at (x, y), each about −1..1; (0, 0) lets it go. Deflections with x² + y² ≤ 0.5 keep the
    /// previous direction, as on screen.</summary>
    public void MoveStick(float x, float y)
    {
        if (x == 0f && y == 0f) OnMoveEnd();
        else OnMove(new Vector2(x, y));
    }

    /// <summary>Runs the handler of a held control going down or up; false for a name that is not held here.</summary>
    protected virtual bool Press(string control, bool down)
    {
        switch (control)
        {
            case "jump": if (down) ButtonPointerDownJump(); else ButtonPointerUpJump(); return true;
            case "kick": if (down) ButtonPointerDownKick(); else ButtonPointerUpKick(); return true;
            default: return false;
        }
    }

    /// <summary>Runs the handler of a clicked control; false for a name that is not clicked here.</summary>
    protected abstract bool Click(string control);

    bool Unknown(string control)
    {
        if (!loggedUnknown)
            Log.Warning($"{GetType().Name}: no control \"{control}\" in this scheme (held: {string.Join(", ", HeldControlNames)}; clicked: {string.Join(", ", ClickControlNames)}); ignored.");
        loggedUnknown = true;
        return false;
    }

    // ---- every frame, both schemes ----

    /// <summary>Game over hides the controls, the stick and the hints; returns whether the game is on. A single-player
    /// match stays in its start state for its first 15 s while the player already plays, so the start state counts
    /// as on: else a lost grip or a held grab button would go unseen for those seconds.</summary>
    protected bool UpdateShared()
    {
        controlsOverlay?.Update();
        var state = globalManager.GameState;
        if (state == EGameState.GameOver)
        {
            if (bActive) Hide();
            TipNode?.SetActive(false);
            touchJoystick?.GameObject.SetActive(false);
            return false;
        }
        return state is EGameState.InGame or EGameState.GameStart;
    }

    /// <summary>In multiplayer, the same press on every other peer's copy of the lead character; alone, nothing.</summary>
    protected void RemoteCall(string name, params object?[] args)
    {
        if (globalManager.GameMode != EGameMode.Multiplayer || Actor.leadActor is not { } lead) return;
        MatchRemoteCalls.ToOthers(lead, name, args);
    }

    public override void Release()
    {
        base.Release();
        restoreKeys?.Invoke();
        restoreKeys = null;
        controlsOverlay?.Hide();
        if (touchJoystick == null) return;
        touchJoystick.OnMove.RemoveListener(onMove);
        touchJoystick.OnMoveEnd.RemoveListener(onMoveEnd);
    }
}
