using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Services;

namespace Wobbleton.Game.Level;

/// <summary>
/// Attract mode of a course (<c>--autoplay</c>): the local player's character is run along the course's route by
/// the course runner, each checkpoint's pop-up is closed after a moment and an in-house interstitial is skipped as
/// soon as it lets itself be. The first key or gamepad press (or a stick pushed past its dead zone) hands the
/// character back to the player for the rest of the match.
/// </summary>
public class CourseAutoplay : Component
{
    /// <summary>Real seconds a checkpoint's pop-up stays up before the runner carries on.</summary>
    public const float PopUpSeconds = 1f;
    public const string ClosePopUpButton = "Button(CloseAdsTip)";

    public Actor? driven;
    public bool handedBack;
    float popUpSince = -1f;

    public ControlProcessorCourseRunner? Runner => driven?.controlProcessor as ControlProcessorCourseRunner;

    protected override void Update()
    {
        if (handedBack) return;
        if (driven == null)
        {
            TakeOver();
            return;
        }
        if (PlayerTookOver())
        {
            HandBack();
            return;
        }
        ClosePopUp();
        SkipInterstitial();
    }

    void TakeOver()
    {
        var lead = Actor.leadActor;
        var route = CourseRoute.Current;
        if (lead == null || !lead.initialized || route == null || route.stops.Count == 0) return;
        var runner = new ControlProcessorCourseRunner(route.stops)
        {
            actor = lead,
            direction = lead.controlProcessor?.direction ?? default,
        };
        lead.controlProcessor = runner;
        driven = lead;
    }

    /// <summary>The player's own controller again; the runner stays off for the rest of the match.</summary>
    public void HandBack()
    {
        handedBack = true;
        if (driven != null && !driven.IsDestroyed && driven.controlProcessor is ControlProcessorCourseRunner) driven.AssignControlProcessor();
    }

    bool PlayerTookOver()
    {
        var input = World.FindSystem<InputSystem>();
        if (input == null) return false;
        if (input.AnyKeyDown) return true;
        var frame = input.Frame;
        if (!frame.GamepadConnected) return false;
        foreach (bool pressed in frame.GamepadPressed) if (pressed) return true;
        float dead = input.Bindings.GamepadDeadZone;
        return MathF.Abs(frame.GamepadAxes[(int)GamepadAxis.LeftX]) > dead || MathF.Abs(frame.GamepadAxes[(int)GamepadAxis.LeftY]) > dead;
    }

    static void SkipInterstitial()
    {
        if (GameObject.FindObjectOfType<HouseAdOverlay>() is { AdKind: HouseAdOverlay.Kind.Interstitial, CloseButton: { } skip }) skip.Click();
    }

    void ClosePopUp()
    {
        var close = GameObject.Find(ClosePopUpButton)?.GetComponent<Button>();
        if (close == null || !close.GameObject.ActiveInHierarchy)
        {
            popUpSince = -1f;
            return;
        }
        float now = Engine.Timing.Time.UnscaledTime;
        if (popUpSince < 0f) popUpSince = now;
        else if (now - popUpSince >= PopUpSeconds && close.Click()) popUpSince = -1f;
    }
}
