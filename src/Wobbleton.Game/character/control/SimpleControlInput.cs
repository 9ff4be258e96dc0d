using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Character.Control;

/// <summary>
/// What each control of the simple on-screen scheme writes into an input processor: the stick with its
/// dead zone and the button handlers' flag changes. The on-screen scheme adds its visuals and remote calls
/// around these; scripted input (scenario runs, tests) uses them alone so that it takes the player's path.
/// </summary>
public static class SimpleControlInput
{
    /// <summary>A stick deflection (each axis about -1..1) counts only when x² + y² is above this.</summary>
    public const float StickDeadZoneSquared = 0.5f;

    /// <summary>A stick move: sets the direction only outside the dead zone, else keeps the previous one.</summary>
    public static void Move(InputProcessor input, float x, float y)
    {
        if (x * x + y * y > StickDeadZoneSquared) input.inputDirection = new Vector3(x, 0f, y);
    }

    /// <summary>The stick let go.</summary>
    public static void MoveEnd(InputProcessor input) => input.inputDirection = Vector3.Zero;

    /// <summary>Attack click: a punch request for a random arm. Returns true when the right arm was picked.</summary>
    public static bool Attack(InputProcessor input)
    {
        bool right = SharedRandom.Range(0, 2) == 1;
        if (right) input.rightPunchButtonDown = true;
        else input.leftPunchButtonDown = true;
        return right;
    }

    /// <summary>Headbutt click: inverts the request, so two clicks before a step cancel.</summary>
    public static void Headbutt(InputProcessor input) => input.headButtButtonDown = !input.headButtButtonDown;

    /// <summary>Grab click: toggles both hands' grab mode (as long-press grabs). Returns the new grab state.</summary>
    public static bool Grab(InputProcessor input)
    {
        bool grabbing = !input.leftGrabButton;
        input.leftGrabLongClick = input.rightGrabLongClick = true;
        input.leftGrabButton = input.rightGrabButton = grabbing;
        return grabbing;
    }

    /// <summary>Release click: the grab toggle first, then, only while lifting with both hands, a throw and a jump release.
    /// Returns whether a throw was requested.</summary>
    public static bool Release(InputProcessor input)
    {
        Grab(input);
        if (!(input.leftLiftButton && input.rightLiftButton)) return false;
        input.leftThrowButton = input.rightThrowButton = true;
        JumpUp(input);
        return true;
    }

    /// <summary>Lift click (lift and put-down buttons): toggles both lift flags. Returns the new lift state.</summary>
    public static bool Lift(InputProcessor input)
    {
        bool lifting = !input.leftLiftButton;
        input.leftLiftButton = input.rightLiftButton = lifting;
        return lifting;
    }

    public static void JumpDown(InputProcessor input)
    {
        input.jumpButtonDown = true;
        input.jumpButton = true;
        input.jumpButtonUp = false;
    }

    public static void JumpUp(InputProcessor input)
    {
        input.jumpButtonDown = false;
        input.jumpButton = false;
        input.jumpButtonUp = true;
    }

    /// <summary>Kick button down: held while the finger stays.</summary>
    public static void KickDown(InputProcessor input) => input.kickButton = true;

    /// <summary>Kick button up: the release the controller turns into a kick or a stomp.</summary>
    public static void KickUp(InputProcessor input)
    {
        input.kickButton = false;
        input.kickButtonUp = true;
    }
}
