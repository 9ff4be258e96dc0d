
namespace Wobbleton.Game.Character.Control;

/// <summary>
/// The human controller for a display character: no cheering at game over and no throwing.
/// No set-up step assigns it; a display that drives a character by scripted input may.
/// </summary>
public sealed class ControlProcessorAnimation : ControlProcessorHuman
{
    public override void IdleCheck() { }

    public override void ThrowCheck() { }
}
