namespace Wobbleton.Game.Character.Control;

/// <summary>
/// The bot controller. This version makes a bot stand where it is (every check is the base one);
/// the bot's decisions build on it.
/// </summary>
public partial class ControlProcessorComputer : ControlProcessor
{
}
