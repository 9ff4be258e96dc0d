using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Core;

/// <summary>
/// What the home screen needs of multiplayer: start matching, give up, and how many players the room has.
/// The networking layer installs its lobby here in each world; a world without one has no multiplayer.
/// </summary>
public interface IMatchmaking
{
    /// <summary>Starts matching for the home state, which the lobby returns to or leaves for a match.</summary>
    void Start(MainMenuState home);

    /// <summary>Stops matching and leaves the service.</summary>
    void Cancel();

    /// <summary>Players in the room being filled and players needed to start; (0, 0) while not in one.</summary>
    (int inRoom, int needed) Players { get; }

    /// <summary>The world's matchmaking, or null when this build or world has no multiplayer.</summary>
    public static IMatchmaking? Of(GameWorld world) => world.Services.Get<IMatchmaking>();
}
