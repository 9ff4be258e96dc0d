using Wobbleton.Engine.Core;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Ui.Match;

/// <summary>What the match interfaces of one world share: the running match's state system, the status bars'
/// generic-name counters and the cached UI root.</summary>
public sealed class MatchUiState
{
    public GameStateSystem? GameStateSystem;
    /// <summary>How many bots of this match get a generic "Player" name; −1 until drawn (0 to 4).</summary>
    public int PlayerXXXNameCount = -1;
    /// <summary>How many bots have received a generic name in this match.</summary>
    public int PlayerXXXNameIndex;
    /// <summary>The UI root found last; a root destroyed by a scene change counts as empty.</summary>
    public GameObject? Canvas;

    public static MatchUiState Of(GameWorld world) => world.Services.GetOrAdd<MatchUiState>();

    /// <summary>The current world's (a world must be current).</summary>
    public static MatchUiState Current => Of(GameWorld.RequireCurrent());
}
