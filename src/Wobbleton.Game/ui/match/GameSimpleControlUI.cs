using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Tweening;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The simple control scheme: the stick, one grab button working both hands (swapped for "ReleaseButton" while
/// grabbing), one lift button (swapped for "PutDownButton" while lifting), attack and headbutt clicks and a held
/// jump button and a held kick button; it also walks the player through the first-match tutorial hints.
/// </summary>
public class GameSimpleControlUI : GameControlUI
{
    public const string RootName = "GameSimpleControlUI";
    public const string ComplexRootName = "GameComplexControlUI";
    public const string AttackButtonName = "AttackButton";
    public const string GrabButtonName = "GrabButton";
    public const string HeadButtButtonName = "HeadButtButton";
    public const string LiftButtonName = "LiftButton";
    public const string ReleaseButtonName = "ReleaseButton";
    public const string PutDownButtonName = "PutDownButton";

    /// <summary>Seconds of one sweep of the hint finger.</summary>
    public const float FingerSweepSeconds = 0.4f;

    /// <summary>Names scripted input clicks with.</summary>
    public static readonly IReadOnlyList<string> ClickControls = ["attack", "headbutt", "grab", "release", "lift", "putdown"];
    /// <summary>Names scripted input presses and releases.</summary>
    public static readonly IReadOnlyList<string> HeldControls = ["jump", "kick"];

    public override IReadOnlyList<string> ClickControlNames => ClickControls;
    public override IReadOnlyList<string> HeldControlNames => HeldControls;

    public Image? grabButtonImage;
    public Image? liftButtonImage;
    public bool lastHaveLeftArmGrabJoint;
    public bool lastHaveRightArmGrabJoint;
    public GameObject? grabButtonObj;
    public GameObject? liftButtonObj;
    public GameObject? releaseButtonObj;
    public GameObject? putDownButtonObj;
    public GameObject? attackButtonObj;
    public GameObject? headButtButtonObj;
    /// <summary>Where the hint finger sits from the button it points at (screen pixels).</summary>
    public Vector3 offset;
    /// <summary>How far the hint finger sweeps from there and back (screen pixels).</summary>
    public Vector3 offsetTweener;

    public GameSimpleControlUI(GlobalManager globalManager) : base(globalManager, ControlBindings.Simple)
    {
        float w = Screen.Width;
        offset = new Vector3(0.042f * w, -0.05f * w, 0f);
        offsetTweener = new Vector3(-0.01f * w, 0.01f * w, 0f);
        Initialize();
    }

    public override void Initialize()
    {
        UITool.FindUIObject(ComplexRootName)?.SetActive(false);
        rootUI = UITool.FindUIObject(RootName);
        if (rootUI == null)
        {
            Log.Warning($"GameSimpleControlUI: no \"{RootName}\" under the canvas; the buttons are not on screen.");
            return;
        }
        attackButtonObj = WireClick(AttackButtonName, normalColor, ButtonClickAttack);
        grabButtonObj = WireClick(GrabButtonName, normalColor, ButtonClickGrab);
        headButtButtonObj = WireClick(HeadButtButtonName, normalColor, ButtonClickHeadButt);
        liftButtonObj = WireClick(LiftButtonName, normalColor, ButtonClickLift);
        releaseButtonObj = WireClick(ReleaseButtonName, notNormalColor, ButtonClickReleaseButton);
        releaseButtonObj?.SetActive(false);
        putDownButtonObj = WireClick(PutDownButtonName, notNormalColor, ButtonClickLift);
        putDownButtonObj?.SetActive(false);
        grabButtonImage = grabButtonObj?.GetComponent<Image>();
        liftButtonImage = liftButtonObj?.GetComponent<Image>();
        InitializeShared();
        if (MGUserDataController.GetShowTutorialStep() >= SimpleSchemeTutorial.Finished) TipNode?.SetActive(false);
    }

    // ---- button handlers ----

    public void ButtonClickAttack()
    {
        ButtonClickCommon(attackButtonObj);
        AdvanceTutorial(1, 1);
        if (LeadInput is not { } input) return;
        bool right = SimpleControlInput.Attack(input);
        RemoteCall(right ? "PunRpc_RightPunchButtonDown" : "PunRpc_LeftPunchButtonDown");
    }

    public void ButtonClickHeadButt()
    {
        ButtonClickCommon(headButtButtonObj);
        AdvanceTutorial(2, 2);
        if (LeadInput is not { } input) return;
        SimpleControlInput.Headbutt(input);
        RemoteCall("PunRpc_HeadButtButtonDown");
    }

    /// <summary>Grab toggle, also the first listener of "ReleaseButton": exactly one of the two buttons stays visible.</summary>
    public void ButtonClickGrab()
    {
        AdvanceTutorial(3, 4);
        if (LeadInput is not { } input) return;
        bool grabbing = SimpleControlInput.Grab(input);
        RemoteCall("PunRpc_GrabBtnClick", grabbing);
        ShowOneOf(grabbing ? releaseButtonObj : grabButtonObj, grabbing ? grabButtonObj : releaseButtonObj);
    }

    /// <summary>Second listener of "ReleaseButton": a throw (and the jump let go) only while lifting with both hands.</summary>
    public void ButtonClickRelease()
    {
        if (LeadInput is not { } input || !(input.leftLiftButton && input.rightLiftButton)) return;
        input.leftThrowButton = true;
        input.rightThrowButton = true;
        SimpleControlInput.JumpUp(input);
        RemoteCall("PunRpc_ThrowBtnClick");
    }

    void ButtonClickReleaseButton()
    {
        ButtonClickGrab();
        ButtonClickRelease();
    }

    /// <summary>Lift toggle of "LiftButton" and "PutDownButton".</summary>
    public void ButtonClickLift()
    {
        AdvanceTutorial(5, 6);
        if (LeadInput is not { } input) return;
        bool lifting = SimpleControlInput.Lift(input);
        RemoteCall("PunRpc_LiftBtnClick", lifting);
        ShowOneOf(lifting ? putDownButtonObj : liftButtonObj, lifting ? liftButtonObj : putDownButtonObj);
    }

    static void ShowOneOf(GameObject? shown, GameObject? hidden)
    {
        hidden?.SetActive(false);
        if (shown == null) return;
        shown.SetActive(true);
        ButtonClickCommon(shown);
    }

    // ---- scripted input ----

    protected override bool Click(string control)
    {
        switch (control)
        {
            case "attack": ButtonClickAttack(); return true;
            case "headbutt": ButtonClickHeadButt(); return true;
            case "grab": ButtonClickGrab(); return true;
            case "release": ButtonClickReleaseButton(); return true;
            case "lift":
            case "putdown": ButtonClickLift(); return true;
            default: return false;
        }
    }

    // ---- tutorial ----

    /// <summary>The first stick move of a fresh player starts the tutorial.</summary>
    public override void OnMove() => AdvanceTutorial(0, 0);

    /// <summary>When the stored step is one of the two this handler moves on, shows that step's hint and stores the next step.</summary>
    void AdvanceTutorial(int stepA, int stepB)
    {
        int step = MGUserDataController.GetShowTutorialStep();
        if (step != stepA && step != stepB) return;
        var hint = SimpleSchemeTutorial.HintAfter(step);
        if (hint is { } h) ShowHint(h.key, h.target);
        else HideHint();
        MGUserDataController.SetShowTutorialStep(step + 1);
    }

    void ShowHint(string key, string target)
    {
        TipNode?.SetActive(true);
        if (tipLabelLocal != null)
        {
            tipLabelLocal.GameObject.SetActive(true);
            tipLabelLocal.Value = LanguageSetting.GetString(key);
        }
        var button = rootUI != null ? SceneTool.FindChildObject(rootUI, target) : null;
        if (transformFinger == null || button == null) return;
        transformFinger.GameObject.SetActive(true);
        transformFinger.Position = button.Transform.Position + offset;
        transformFinger.KillTweens(kind: TweenExtensions.MoveKind);
        transformFinger.MoveTo(transformFinger.Position + offsetTweener, FingerSweepSeconds).SetLoops(-1, LoopType.Yoyo);
    }

    void HideHint()
    {
        tipLabelLocal?.GameObject.SetActive(false);
        if (transformFinger == null) return;
        transformFinger.KillTweens(kind: TweenExtensions.MoveKind);
        transformFinger.GameObject.SetActive(false);
    }

    // ---- every frame ----

    public override void Update()
    {
        if (UpdateShared()) CheckGripLoss();
    }

    /// <summary>When the last holding hand lets go (and the other holds nothing), the grab and lift controls go back to idle.</summary>
    void CheckGripLoss()
    {
        var body = Actor.leadActor is { } lead && !lead.IsDestroyed ? lead.bodyProcessor : null;
        if (body == null) return;
        bool left = Holds(body.leftGrabJoint), right = Holds(body.rightGrabJoint);
        if ((lastHaveLeftArmGrabJoint && !left && !right) || (lastHaveRightArmGrabJoint && !right && !left)) ResetArms();
        lastHaveLeftArmGrabJoint = left;
        lastHaveRightArmGrabJoint = right;
    }

    static bool Holds(ConfigurableJoint? joint) => joint != null && !joint.IsDestroyed;

    void ResetArms()
    {
        if (LeadInput is { } input)
        {
            input.leftGrabButton = input.leftGrabLongClick = false;
            input.rightGrabButton = input.rightGrabLongClick = false;
            input.leftLiftButton = input.rightLiftButton = false;
            input.jumpButtonDown = input.jumpButton = false;
            input.jumpButtonUp = true;
        }
        RemoteCall("PunRpc_ResetArmWhenJoinDestory");
        grabButtonObj?.SetActive(true);
        releaseButtonObj?.SetActive(false);
        // The lift flags were just cleared, so the lift button must be the one on show, or the next press
        // would read as "put down" and need a second press.
        liftButtonObj?.SetActive(true);
        putDownButtonObj?.SetActive(false);
        globalManager.SetVibrator();
    }
}
