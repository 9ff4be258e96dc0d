using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Character.Control;

/// <summary>
/// The control state of one human-steered character: the stick (world-free stick axes: x = stick x,
/// z = stick y, y = 0) and one flag per button. Touch controls and the remote-input receiver write it;
/// the human controller reads it once per physics step. One-shot requests are cleared by their
/// consuming getter, so a request raised several times before a step counts once.
/// </summary>
public sealed class InputProcessor : Component
{
    public Vector3 inputDirection;
    public bool leftPunchButtonDown;
    public bool rightPunchButtonDown;
    public bool leftGrabButton;
    public bool leftGrabLongClick;
    public bool rightGrabButton;
    public bool rightGrabLongClick;
    public bool jumpButton;
    public bool jumpButtonDown;
    public bool jumpButtonUp;
    public bool headButtButton;
    public bool headButtButtonDown;
    public bool kickButton;
    public bool kickButtonUp;
    public bool rightLiftButton;
    public bool leftLiftButton;
    public bool rightThrowButton;
    public bool leftThrowButton;

    public Vector3 InputDirection { get => inputDirection; set => inputDirection = value; }

    protected override void Start() => Clear();

    /// <summary>Zero stick, every flag off.</summary>
    public void Clear()
    {
        inputDirection = Vector3.Zero;
        leftPunchButtonDown = rightPunchButtonDown = false;
        leftGrabButton = leftGrabLongClick = rightGrabButton = rightGrabLongClick = false;
        jumpButton = jumpButtonDown = jumpButtonUp = false;
        headButtButton = headButtButtonDown = false;
        kickButton = kickButtonUp = false;
        rightLiftButton = leftLiftButton = false;
        rightThrowButton = leftThrowButton = false;
    }

    public bool GetInputLeftPunchButtonDown() => Consume(ref leftPunchButtonDown);
    public bool GetInputRightPunchButtonDown() => Consume(ref rightPunchButtonDown);
    public bool GetInputJumpButtonDown() => Consume(ref jumpButtonDown);
    public bool GetInputJumpButtonUp() => Consume(ref jumpButtonUp);
    public bool GetInputHeadButtButtonDown() => Consume(ref headButtButtonDown);
    public bool GetInputKickButtonUp() => Consume(ref kickButtonUp);
    public bool GetInputLeftThrowButtonDown() => Consume(ref leftThrowButton);
    public bool GetInputRightThrowButtonDown() => Consume(ref rightThrowButton);

    public bool GetInputRightGrabButton() => rightGrabButton;
    public bool GetInputJumpButton() => jumpButton;
    public bool GetInputHeadButtButton() => headButtButton;
    public bool GetInputKickButton() => kickButton;

    static bool Consume(ref bool flag)
    {
        bool value = flag;
        flag = false;
        return value;
    }
}
