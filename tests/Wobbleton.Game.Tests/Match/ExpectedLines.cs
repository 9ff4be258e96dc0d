namespace Wobbleton.Game.Tests.Match;

/// <summary>What the small match scenes of these tests log by design, declared by the tests that build them.</summary>
static class ExpectedLines
{
    /// <summary>A match scene without a canvas: the controls and the hud say they have nothing to sit on.</summary>
    public static IDisposable NoCanvas() => LogExpect.Warnings(
        "no active object named \"Canvas\"", "no active \"Canvas\"", "with a stick under the canvas", "under the canvas; the buttons are not on screen");

    /// <summary>A match scene without a spawn point: the match starts without the player's character.</summary>
    public static IDisposable NoSpawnPoint() => LogExpect.Errors("has no object tagged \"Spawn Postion\"; no lead character");
}
