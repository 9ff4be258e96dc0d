using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Tweening;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The part both on-screen control schemes share: the stick ("Joystick") steering the lead character's
/// wanted direction, the hint panel ("TipNode" with "TextTips" and "ImageFinger"), the button pulse and the
/// remote calls that mirror every press on the other peers in multiplayer. Every touch acts on
/// <see cref="Actor.leadActor"/>; without one the controls do nothing.
/// </summary>
public class GameControlUI : IUserInterface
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

    /// <summary>The match state system of the running match, shared by both schemes.</summary>
    public static GameStateSystem? gameStateSystem;

    public Joystick? touchJoystick;
    public Text? tipLabelLocal;
    public Transform? transformFinger;
    /// <summary>Idle button tint: white at a quarter alpha (components above 1 saturate).</summary>
    public Color normalColor;
    /// <summary>Tint of a latched or active button: red at a quarter alpha.</summary>
    public Color notNormalColor;
    public GameObject? TipNode;

    readonly Action<Vector2> onMove;
    readonly Action onMoveEnd;

    public GameControlUI(GlobalManager globalManager) : base(globalManager)
    {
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

    /// <summary>In multiplayer, the same press on every other peer's copy of the lead character; alone, nothing.</summary>
    protected void RemoteCall(string name, params object?[] args)
    {
        if (globalManager.GameMode != EGameMode.Multiplayer || Actor.leadActor is not { } lead) return;
        MatchRemoteCalls.ToOthers(lead, name, args);
    }

    public override void Release()
    {
        base.Release();
        if (touchJoystick == null) return;
        touchJoystick.OnMove.RemoveListener(onMove);
        touchJoystick.OnMoveEnd.RemoveListener(onMoveEnd);
    }
}
