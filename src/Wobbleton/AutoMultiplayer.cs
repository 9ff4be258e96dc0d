/*
 * Counts consecutive frames on the loaded home scene in AfterFrame, then tries its multiplayer
 * button a single time and logs the outcome.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton;

/// <summary>Presses the home screen's multiplayer button once, a few frames after the home screen is up (--multiplayer).</summary>
public sealed class AutoMultiplayer : IRunHook
{
    const int FramesToSettle = 3;
    int framesAtHome;
    bool pressed;

    public void BeforeFrame(GameWorld world) { }

    public void AfterFrame(GameWorld world)
    {
        if (pressed) return;
        if (world.Scenes.ActiveSceneName != MainMenuState.HomeScene || world.Scenes.IsLoading) { framesAtHome = 0; return; }
        // With 3, the first two home frames return here and the third goes on to press.
        if (++framesAtHome < FramesToSettle) return;
        // Set before the click, so a missing or refusing button gives one warning, not a retry
        // every frame.
        pressed = true;
        var button = UITool.GetButton("Button (Multiplay)");
        if (button == null || !button.Click()) Log.Warning("--multiplayer: the home screen has no multiplayer button to press.");
        else Log.Info("--multiplayer: pressed the multiplayer button.");
    }

    public void Finish(GameWorld world, double wallSeconds) { }
}
