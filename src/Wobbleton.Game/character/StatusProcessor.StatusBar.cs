using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Character;

public partial class StatusProcessor
{
    /// <summary>The character's floating status bar, made when the character is network-instantiated.</summary>
    public GameObject? statusBarObject;
}
