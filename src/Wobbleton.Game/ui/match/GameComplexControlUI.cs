using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Timing;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Core;
using Wobbleton.Game.Core.Events;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The complex control scheme: each hand has its own grab button (a tap grabs briefly and gives up after a second if it
/// caught nothing; holding it past <see cref="LongPressSeconds"/> keeps the hand reaching; the next press lets go, throwing
/// what that hand lifts) and its own lift button, a both-hands lift button replaces them while both hands hold one thing,
/// the headbutt button held crouches (its first release keeps the crouch, the next press and release ends it with a
/// headbutt), and attack, release (both hands let go), jump and kick. Buttons are red while latched or active.
/// </summary>
public class GameComplexControlUI : GameControlUI
{
    public const string RootName = GameSimpleControlUI.ComplexRootName;
    public const string AttackButtonName = "AttackButton";
    public const string HeadButtButtonName = "HeadButtButton";
    public const string LeftGrabButtonName = "LeftGrabButton";
    public const string RightGrabButtonName = "RightGrabButton";
    public const string LeftLiftButtonName = "LeftLiftButton";
    public const string RightLiftButtonName = "RightLiftButton";
    public const string BothLiftButtonName = "BothLiftButton";
    public const string ReleaseButtonName = "ReleaseButton";

    /// <summary>Seconds of game time a grab button must stay pressed for the grab to become a long press that never gives up.</summary>
    public const float LongPressSeconds = 0.2f;

    public static readonly IReadOnlyList<string> ClickControls = ["attack", "leftLift", "rightLift", "bothLift", "release"];
    public static readonly IReadOnlyList<string> HeldControls = ["leftGrab", "rightGrab", "headbutt", "jump", "kick"];
    public override IReadOnlyList<string> ClickControlNames => ClickControls;
    public override IReadOnlyList<string> HeldControlNames => HeldControls;

    public Image? attackButtonImage;
    public Image? headButtButtonImage;
    public Image? leftGrabButtonImage;
    public Image? rightGrabButtonImage;
    public Image? leftLiftButtonImage;
    public Image? rightLiftButtonImage;
    public Image? bothLiftButtonImage;
    public Image? releaseButtonImage;
    public GameObject? leftLiftButtonObj;
    public GameObject? rightLiftButtonObj;
    public GameObject? bothLiftButtonObj;
    public GameObject? releaseButtonObj;
    public GameObject? attackButtonObj;
    public GameObject? leftGrabButtonObj;
    public GameObject? rightGrabButtonObj;
    public GameObject? headButtButtonObj;
    public bool lastHaveLeftArmGrabJoint;
    public bool lastHaveRightArmGrabJoint;
    /// <summary>Game time (s) of the press that started the left grab.</summary>
    public float lastLongLeftGrabTime;
    /// <summary>The finger is still on the left grab button since that press.</summary>
    public bool checkLeftGrabLongClick;
    public float lastLongRightGrabTime;
    public bool checkRightGrabLongClick;
    /// <summary>1 once a headbutt release was absorbed to keep a crouch; the next release ends it.</summary>
    public int headButtPointerUpNum;
    public ConfigurableJoint? leftGrabJoint;
    public ConfigurableJoint? rightGrabJoint;
    /// <summary>The lift state last told to the other peers while both hands hold one thing (null: not holding so).</summary>
    bool? bothLiftSent;

    public GameComplexControlUI(GlobalManager globalManager) : base(globalManager, ControlBindings.Complex) { Initialize(); }

    public override void Initialize()
    {
        UITool.FindUIObject(GameSimpleControlUI.RootName)?.SetActive(false);
        rootUI = UITool.FindUIObject(RootName);
        if (rootUI == null) Log.Warning($"GameComplexControlUI: no \"{RootName}\" under the canvas; the buttons are not on screen.");
        else
        {
            rootUI.SetActive(true);
            attackButtonObj = WireClick(AttackButtonName, normalColor, ButtonClickAttack);
            leftLiftButtonObj = WireClick(LeftLiftButtonName, normalColor, ButtonClickLeftLift);
            rightLiftButtonObj = WireClick(RightLiftButtonName, normalColor, ButtonClickRightLift);
            bothLiftButtonObj = WireClick(BothLiftButtonName, normalColor, ButtonClickBothLift);
            releaseButtonObj = WireClick(ReleaseButtonName, notNormalColor, ButtonClickRelease);
            leftLiftButtonObj?.SetActive(false);
            rightLiftButtonObj?.SetActive(false);
            bothLiftButtonObj?.SetActive(false);
            releaseButtonObj?.SetActive(false);
            leftGrabButtonObj = WirePress(LeftGrabButtonName, ButtonPointerDownLeftGrab, ButtonPointerUpLeftGrab);
            rightGrabButtonObj = WirePress(RightGrabButtonName, ButtonPointerDownRightGrab, ButtonPointerUpRightGrab);
            headButtButtonObj = WirePress(HeadButtButtonName, ButtonPointerDownHeadButt, ButtonPointerUpHeadButt);
            attackButtonImage = attackButtonObj?.GetComponent<Image>();
            headButtButtonImage = headButtButtonObj?.GetComponent<Image>();
            leftGrabButtonImage = leftGrabButtonObj?.GetComponent<Image>();
            rightGrabButtonImage = rightGrabButtonObj?.GetComponent<Image>();
            leftLiftButtonImage = leftLiftButtonObj?.GetComponent<Image>();
            rightLiftButtonImage = rightLiftButtonObj?.GetComponent<Image>();
            bothLiftButtonImage = bothLiftButtonObj?.GetComponent<Image>();
            releaseButtonImage = releaseButtonObj?.GetComponent<Image>();
            InitializeShared();
        }
        globalManager.RegisterGameEvent(ENUM_GameEvent.LeftArmGrabShortDown, new LeftArmShortGrabObserverComplexControlUI(this));
        globalManager.RegisterGameEvent(ENUM_GameEvent.RightArmGrabShortDown, new RightArmShortGrabObserverComplexControlUI(this));
        TipNode?.SetActive(false);
    }

    static float Now => GameWorld.Current != null ? Time.GameTime : 0f;

    // ---- grab, per hand ----

    public void ButtonPointerDownLeftGrab() => GrabDown(left: true);
    public void ButtonPointerUpLeftGrab() => checkLeftGrabLongClick = false;
    public void ButtonPointerDownRightGrab() => GrabDown(left: false);
    public void ButtonPointerUpRightGrab() => checkRightGrabLongClick = false;

    /// <summary>A grab press: lets go when the hand is grabbing (throwing what it lifts), else starts a grab.</summary>
    void GrabDown(bool left)
    {
        var button = left ? leftGrabButtonObj : rightGrabButtonObj;
        ButtonClickCommon(button);
        if (LeadInput is not { } input) return;
        string side = left ? "Left" : "Right";
        if (left ? input.leftGrabButton : input.rightGrabButton)
        {
            if (left ? input.leftLiftButton : input.rightLiftButton)
            {
                if (left) input.leftThrowButton = true; else input.rightThrowButton = true;
                RemoteCall($"PunRpc_{side}ThrowBtnClick");
            }
            Tint(button, normalColor);
            Tint(left ? leftLiftButtonObj : rightLiftButtonObj, normalColor);
            // The long press ends with the grab, here as on the other peers' copies: left on, it would make the next
            // tap a grab that never gives up here while the copies give it up after a second.
            if (left) input.leftGrabButton = input.leftLiftButton = input.leftGrabLongClick = false;
            else input.rightGrabButton = input.rightLiftButton = input.rightGrabLongClick = false;
            RemoteCall($"PunRpc_{side}GrabPointerDownOnClick_GrabTrue");
            return;
        }
        Tint(button, notNormalColor);
        if (left)
        {
            checkLeftGrabLongClick = true;
            lastLongLeftGrabTime = Now;
            input.leftGrabButton = true;
            input.leftGrabLongClick = false;
        }
        else
        {
            checkRightGrabLongClick = true;
            lastLongRightGrabTime = Now;
            input.rightGrabButton = true;
            input.rightGrabLongClick = false;
        }
        RemoteCall($"PunRpc_{side}GrabPointerDownOnClick_GrabFalse");
    }

    /// <summary>The controller gave up a short left grab that caught nothing: the button goes back to idle.</summary>
    public void LeftArmShortGrabDown()
    {
        ButtonClickCommon(leftGrabButtonObj);
        Tint(leftGrabButtonObj, normalColor);
    }

    /// <summary>The mirror of <see cref="LeftArmShortGrabDown"/>.</summary>
    public void rightArmShortGrabDown()
    {
        ButtonClickCommon(rightGrabButtonObj);
        Tint(rightGrabButtonObj, normalColor);
    }

    // ---- headbutt and crouch ----

    public void ButtonPointerDownHeadButt()
    {
        ButtonClickCommon(headButtButtonObj);
        if (LeadInput is not { } input) return;
        input.headButtButton = true;
        input.headButtButtonDown = false;
        RemoteCall("PunRpc_HeadButtPointerDownOnClick");
    }

    /// <summary>The first release while crouching keeps the crouch (the button stays red); the next one ends it.</summary>
    public void ButtonPointerUpHeadButt()
    {
        bool crouching = Actor.leadActor?.controlProcessor?.duck == true;
        if (crouching && headButtPointerUpNum == 0)
        {
            headButtPointerUpNum = 1;
            Tint(headButtButtonObj, notNormalColor);
            return;
        }
        if (LeadInput is { } input)
        {
            input.headButtButton = false;
            input.headButtButtonDown = true;
            RemoteCall("PunRpc_HeadButtPointerUpOnClick");
        }
        headButtPointerUpNum = 0;
        Tint(headButtButtonObj, normalColor);
    }

    // ---- attack, lift, release ----

    public void ButtonClickAttack()
    {
        ButtonClickCommon(attackButtonObj);
        if (LeadInput is { } input)
        {
            bool right = SimpleControlInput.Attack(input);
            RemoteCall(right ? "PunRpc_RightPunchButtonDown" : "PunRpc_LeftPunchButtonDown");
        }
        Tint(attackButtonObj, normalColor);
    }

    public void ButtonClickLeftLift() => ToggleLift(left: true);
    public void ButtonClickRightLift() => ToggleLift(left: false);

    void ToggleLift(bool left)
    {
        var button = left ? leftLiftButtonObj : rightLiftButtonObj;
        ButtonClickCommon(button);
        if (LeadInput is not { } input) return;
        bool on = left ? (input.leftLiftButton = !input.leftLiftButton) : (input.rightLiftButton = !input.rightLiftButton);
        RemoteCall(left ? "PunRpc_LeftLiftBtnClick" : "PunRpc_RightLiftBtnClick", on);
        Tint(button, on ? notNormalColor : normalColor);
    }

    public void ButtonClickBothLift()
    {
        ButtonClickCommon(bothLiftButtonObj);
        if (LeadInput is not { } input) return;
        bool on = !input.leftLiftButton && !input.rightLiftButton;
        input.leftLiftButton = input.rightLiftButton = on;
        RemoteCall("PunRpc_LiftBtnClick", on);
        bothLiftSent = on;
        Tint(bothLiftButtonObj, on ? notNormalColor : normalColor);
    }

    /// <summary>Both hands let go (this button shows only while both hold), each throwing what it lifts.</summary>
    public void ButtonClickRelease()
    {
        if (LeadInput is { } input)
        {
            if (input.leftLiftButton) input.leftThrowButton = true;
            if (input.rightLiftButton) input.rightThrowButton = true;
        }
        GrabDown(left: true);
        GrabDown(left: false);
    }

    // ---- scripted input ----

    protected override bool Press(string control, bool down)
    {
        switch (control)
        {
            case "leftGrab": if (down) ButtonPointerDownLeftGrab(); else ButtonPointerUpLeftGrab(); return true;
            case "rightGrab": if (down) ButtonPointerDownRightGrab(); else ButtonPointerUpRightGrab(); return true;
            case "headbutt": if (down) ButtonPointerDownHeadButt(); else ButtonPointerUpHeadButt(); return true;
            default: return base.Press(control, down);
        }
    }

    protected override bool Click(string control)
    {
        switch (control)
        {
            case "attack": ButtonClickAttack(); return true;
            case "leftLift": ButtonClickLeftLift(); return true;
            case "rightLift": ButtonClickRightLift(); return true;
            case "bothLift": ButtonClickBothLift(); return true;
            case "release": ButtonClickRelease(); return true;
            default: return false;
        }
    }

    // ---- every frame ----

    public override void Update()
    {
        if (!UpdateShared()) return;
        var body = Actor.leadActor is { } lead && !lead.IsDestroyed ? lead.bodyProcessor : null;
        var input = LeadInput;
        if (body == null || input == null) return;

        bool left = Holds(body.leftGrabJoint), right = Holds(body.rightGrabJoint);
        if (lastHaveLeftArmGrabJoint && !left) ResetArm(input, left: true);
        if (lastHaveRightArmGrabJoint && !right) ResetArm(input, left: false);
        lastHaveLeftArmGrabJoint = left;
        lastHaveRightArmGrabJoint = right;

        CheckLongPress(input, left: true);
        CheckLongPress(input, left: false);

        leftGrabJoint = left ? body.leftGrabJoint : null;
        rightGrabJoint = right ? body.rightGrabJoint : null;
        UpdateLiftButtons(input, left, right);
        releaseButtonObj?.SetActive(left && right);
        attackButtonObj?.SetActive(!(left && right));

        // A lift left on by a hand that no longer grabs is switched off the way a click would.
        if (input.rightLiftButton && !input.rightGrabButton) ButtonClickRightLift();
        if (input.leftLiftButton && !input.leftGrabButton) ButtonClickLeftLift();
    }

    static bool Holds(ConfigurableJoint? joint) => joint != null && !joint.IsDestroyed;

    /// <summary>The hand lost its grip: its grab and lift go back to idle.</summary>
    void ResetArm(InputProcessor input, bool left)
    {
        if (left) input.leftGrabButton = input.leftGrabLongClick = input.leftLiftButton = false;
        else input.rightGrabButton = input.rightGrabLongClick = input.rightLiftButton = false;
        RemoteCall(left ? "PunRpc_ResetLeftArmWhenJoinDestory" : "PunRpc_ResetRightArmWhenJoinDestory");
        Tint(attackButtonObj, normalColor);
        Tint(left ? leftGrabButtonObj : rightGrabButtonObj, normalColor);
        Tint(left ? leftLiftButtonObj : rightLiftButtonObj, normalColor);
        Tint(bothLiftButtonObj, normalColor);
        globalManager.SetVibrator();
    }

    /// <summary>A grab button still held past <see cref="LongPressSeconds"/> makes the grab a long press.</summary>
    void CheckLongPress(InputProcessor input, bool left)
    {
        if (!(left ? checkLeftGrabLongClick : checkRightGrabLongClick)) return;
        bool grab = left ? input.leftGrabButton : input.rightGrabButton;
        bool longClick = left ? input.leftGrabLongClick : input.rightGrabLongClick;
        float since = Now - (left ? lastLongLeftGrabTime : lastLongRightGrabTime);
        var button = left ? leftGrabButtonObj : rightGrabButtonObj;
        if (!longClick && grab && since > LongPressSeconds)
        {
            if (left) input.leftGrabLongClick = true; else input.rightGrabLongClick = true;
            RemoteCall(left ? "PunRpc_LeftGrabLongClick" : "PunRpc_RightGrabLongClick", true);
            Tint(button, notNormalColor);
        }
        else if (!grab) Tint(button, normalColor);
    }

    void UpdateLiftButtons(InputProcessor input, bool left, bool right)
    {
        if (left && right && SameThing(leftGrabJoint!, rightGrabJoint!))
        {
            leftLiftButtonObj?.SetActive(false);
            rightLiftButtonObj?.SetActive(false);
            bothLiftButtonObj?.SetActive(true);
            // Both hands on one thing lift it together: their lift states are kept equal every frame. The other peers
            // hear of it when it changes; they keep what they were told.
            bool on = input.leftLiftButton || input.rightLiftButton;
            input.leftLiftButton = input.rightLiftButton = on;
            if (bothLiftSent != on) RemoteCall("PunRpc_LiftBtnClick", on);
            bothLiftSent = on;
            Tint(bothLiftButtonObj, on ? notNormalColor : normalColor);
            return;
        }
        bothLiftSent = null;
        leftLiftButtonObj?.SetActive(left);
        rightLiftButtonObj?.SetActive(right);
        bothLiftButtonObj?.SetActive(false);
    }

    /// <summary>Whether two grips hold the same object hierarchy (or both the static world).</summary>
    static bool SameThing(ConfigurableJoint a, ConfigurableJoint b)
    {
        var ra = a.ConnectedBody?.Transform.Root;
        var rb = b.ConnectedBody?.Transform.Root;
        return ra == rb;
    }
}

/// <summary>Tells the complex scheme that the controller gave up a short left grab.</summary>
public class LeftArmShortGrabObserverComplexControlUI(GameComplexControlUI gameComplexControlUI) : IGameEventObserver
{
    public LeftArmShortGrabSubject? subject;
    public readonly GameComplexControlUI gameComplexControlUI = gameComplexControlUI;

    public override void SetSubject(IGameEventSubject Subject) => subject = Subject as LeftArmShortGrabSubject;
    public override void Update() => gameComplexControlUI.LeftArmShortGrabDown();
}

/// <summary>Tells the complex scheme that the controller gave up a short right grab.</summary>
public class RightArmShortGrabObserverComplexControlUI(GameComplexControlUI gameComplexControlUI) : IGameEventObserver
{
    public readonly GameComplexControlUI gameComplexControlUI = gameComplexControlUI;
    public RightArmShortGrabSubject? subject;

    public override void SetSubject(IGameEventSubject Subject) => subject = Subject as RightArmShortGrabSubject;
    public override void Update() => gameComplexControlUI.rightArmShortGrabDown();
}
