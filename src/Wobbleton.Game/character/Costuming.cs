using System.Numerics;

namespace Wobbleton.Game.Character;

/// <summary>
/// One skin: the head model number and the body colour (RGBA, each channel 0..1).
/// </summary>
public readonly record struct Costuming(int headIndex, Vector4 color);
