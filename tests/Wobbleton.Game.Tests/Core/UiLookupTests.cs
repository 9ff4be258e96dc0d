/*
 * Pins down which objects the name lookups find and what they log when they find none or several.
 * Lookups that start from a container, and FindUIObject under the canvas, also see inactive
 * objects, while GetButton and FindObject see only active ones. Each test builds a small hierarchy
 * in a fresh harness and queries it without running a frame. Failed lookups return null and log,
 * so the tests declare the expected lines through LogExpect and check the results as well.
 */
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Tests.Core;

public class UiLookupTests
{
    [Fact]
    public void Inactive_widgets_are_found_by_child_lookups_but_not_by_the_active_ones()
    {
        using var expected = LogExpect.Warnings("no active object named \"Hidden\"");
        using var game = new GameHarness();
        var canvas = new GameObject("Canvas");
        // Only the parent is inactive. The button's own flag stays on, so the test covers objects
        // hidden by an ancestor.
        var panel = new GameObject("Panel", canvas.Transform, active: false);
        new GameObject("Hidden", panel.Transform).AddComponent<Button>();

        Assert.NotNull(UITool.FindUIObject("Hidden"));
        Assert.NotNull(UITool.GetUIComponent<Button>(canvas, "Hidden"));
        Assert.Null(UITool.GetButton("Hidden"));
        Assert.Null(SceneTool.FindObject("Hidden"));
        Assert.Contains(game.Log, l => l.level == LogLevel.Warning && l.message.Contains("\"Hidden\""));
    }

    [Fact]
    public void Duplicates_return_the_first_in_hierarchy_order_and_warn_on_every_lookup()
    {
        using var expected = LogExpect.Warnings("holds more than one object named");
        using var game = new GameHarness();
        var root = new GameObject("Root");
        // This twin lies one level deeper than the other but comes first under Root, so only a
        // depth-first walk returns it; a level-by-level search would pick the second.
        var first = new GameObject("Twin", new GameObject("A", root.Transform).Transform);
        new GameObject("Twin", root.Transform);

        Assert.Same(first, SceneTool.FindChildObject(root, "Twin"));
        // The repeat is deliberate: together with the count of two below, it shows that the
        // warning is not silenced after its first use.
        Assert.Same(first, SceneTool.FindChildObject(root, "Twin"));
        Assert.Equal(2, game.Log.Count(l => l.level == LogLevel.Warning && l.message.Contains("more than one object named \"Twin\"")));
        // The search includes the container itself, not only its descendants.
        Assert.Same(root, SceneTool.FindChildObject(root, "Root"));
    }

    [Fact]
    public void Missing_widgets_and_components_are_logged_never_fatal()
    {
        // Severity is part of the contract: a null container or a missing descendant is an error,
        // while a missing canvas or component is a warning.
        using var missing = LogExpect.Errors("no container given", "has no descendant named");
        using var absent = LogExpect.Warnings("no active object named \"Canvas\"", "has no Button");
        using var game = new GameHarness();
        var root = new GameObject("Root");
        new GameObject("Plain", root.Transform);

        Assert.Null(SceneTool.FindChildObject(null, "x"));
        Assert.Null(SceneTool.FindChildObject(root, "Nope"));
        Assert.Null(UITool.GetUIComponent<Button>(root, "Plain"));
        Assert.Null(UITool.FindUIObject("Anything")); // no canvas in this scene yet
        Assert.Contains(game.Log, l => l.level == LogLevel.Error && l.message.Contains("\"Nope\""));
        Assert.Contains(game.Log, l => l.level == LogLevel.Warning && l.message.Contains("\"Plain\" has no Button"));
    }

    [Fact]
    public void The_cached_canvas_refreshes_after_it_is_destroyed()
    {
        using var game = new GameHarness();
        var first = new GameObject("Canvas");
        new GameObject("W", first.Transform);
        Assert.NotNull(UITool.FindUIObject("W"));
        // The object is destroyed at once and no frame follows, so the next lookup itself has to
        // notice that the cached canvas is gone.
        GameObject.DestroyImmediate(first);
        var second = new GameObject("Canvas");
        var w2 = new GameObject("W", second.Transform);
        Assert.Same(w2, UITool.FindUIObject("W"));
    }
}
