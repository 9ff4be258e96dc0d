namespace Wobbleton.Network.Tests;

/// <summary>
/// Tests that run the game itself share its process-wide state (the live characters, the shared random
/// generator, the match manager, the service settings), so they run one at a time and apart from the others.
/// </summary>
[CollectionDefinition(nameof(LobbyTests), DisableParallelization = true)]
public sealed class GameStaticsCollection;
