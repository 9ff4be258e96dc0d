using Wobbleton.Game.Ui.Home;

namespace Wobbleton.Game.Tests.Home;

/// <summary>A scripted run answers the first-start privacy dialog the way a player does: tick the consent box, accept.</summary>
[Collection(ProcessWide.Name)]
public class ScriptedConsentTests
{
    static int RunHome(TempProfile profile, string events)
    {
        var input = Path.Combine(profile.Path, "input.json");
        File.WriteAllText(input, events);
        return WholeRun.Run("--headless", "--scene", "MG_Home", "--seconds", "1.5", "--seed", "1", "--profile", profile.Path, "--input", input);
    }

    // The box starts unticked and the accept button only takes a click once it is ticked.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Toggle_events_switch_the_consent_box_and_only_a_ticked_box_lets_the_dialog_be_accepted(int toggles, int exitCode)
    {
        using var profile = new TempProfile();
        string toggle = HomeWidgetNames.AcceptToggle, accept = HomeWidgetNames.AcceptButton;
        var events = Enumerable.Range(0, toggles).Select(i => $$"""{"t": 0.{{3 + 2 * i}}, "toggle": "{{toggle}}"}""").Append($$"""{"t": 0.9, "button": "{{accept}}"}""");
        Assert.Equal(exitCode, RunHome(profile, "[" + string.Join(", ", events) + "]"));
    }

    [Fact]
    public void A_toggle_that_never_shows_fails_the_run()
    {
        using var profile = new TempProfile();
        Assert.NotEqual(0, RunHome(profile, """[{"t": 0.3, "toggle": "Toggle (Nowhere)"}]"""));
    }
}
