using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Core;

/// <summary>What the command line asked of this run, read by the game loop at start-up; one set per world.</summary>
public sealed class LaunchOptions
{
    /// <summary>A scene to start in instead of the home screen; battle scenes go through the battle state.</summary>
    public string? StartScene { get; set; }

    /// <summary>A fixed seed for the shared random generator instead of the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>How many bots the "Gym" places around the player (0: none).</summary>
    public int Bots { get; set; }

    /// <summary>A course runs its player's character along its route until a key or the gamepad is pressed (attract mode).</summary>
    public bool Autoplay { get; set; }

    /// <summary>The control scheme of this run's matches (0 simple, 1 complex) instead of the stored choice; null: the stored one.</summary>
    public int? ControlIndex { get; set; }

    /// <summary>The options of <paramref name="world"/> (all defaults until the runner sets them).</summary>
    public static LaunchOptions Of(GameWorld world) => world.Services.GetOrAdd<LaunchOptions>();

    /// <summary>The options of the current world.</summary>
    public static LaunchOptions Current => Of(GameWorld.RequireCurrent());
}
