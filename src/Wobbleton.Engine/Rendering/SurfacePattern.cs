namespace Wobbleton.Engine.Rendering;

/// <summary>
/// A pattern laid over a surface in world space, so floors show scale and speed: <see cref="Tiles"/> is a 2 m checker
/// with 1 m seams. <see cref="Auto"/> tiles broad boxes and planes (two sides of 2.5 m or more: floors, decks, walls) and
/// leaves small ones and round shapes (hills, bushes) plain.
/// </summary>
public enum SurfacePattern { Auto, Plain, Tiles }
