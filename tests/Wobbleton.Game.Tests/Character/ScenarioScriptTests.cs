/*
 * Checks the scripted input format and the report that scenario runs write. Most tests hand JSON
 * text to ScenarioScript.Parse and look at the sorted events or the error message. One goes
 * through Program.Main with a bad file to check the exit status and the error output, and the last
 * reads the report's JSON back.
 */
using System.Numerics;
using System.Text.Json;
using Wobbleton.Scenario;

namespace Wobbleton.Game.Tests.Character;

/// <summary>
/// One test replaces Console.Error, which belongs to the whole process. Classes in the same
/// collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class ScenarioScriptTests
{
    [Fact]
    public void Events_of_every_kind_parse_and_sort_by_time()
    {
        var events = ScenarioScript.Parse("""
            [ {"t": 4, "down": "jump"}, {"t": 0.5, "stick": [0, 1]}, {"t": 4.2, "up": "jump"},
              {"t": 5, "click": "attack"}, {"t": 2, "push": [150, 0, 0]}, {"t": 0.5, "stick": [0, 0]} ]
            """);
        // Events with equal times keep their order in the script: the stick push at 0.5 stays
        // ahead of the centring at 0.5, as the values below confirm.
        Assert.Equal([0.5, 0.5, 2, 4, 4.2, 5], events.Select(e => e.Time));
        Assert.Equal(ScenarioEventKind.Stick, events[0].Kind);
        // A stick's two numbers fill X and Y and leave Z at 0, while a push gives all three.
        Assert.Equal(new Vector3(0, 1, 0), events[0].Value);
        Assert.Equal(Vector3.Zero, events[1].Value);
        Assert.Equal(new Vector3(150, 0, 0), events[2].Value);
        Assert.Equal((ScenarioEventKind.Down, "jump"), (events[3].Kind, events[3].Control));
        Assert.Equal((ScenarioEventKind.Click, "attack"), (events[5].Kind, events[5].Control));
    }

    /// <summary>
    /// Each row pairs bad input with a fragment its message must contain. The push of 1e9 is finite
    /// yet gets the finite-number error, so size is limited too.
    /// </summary>
    [Theory]
    [InlineData("{}", "array")]
    [InlineData("[1]", "object")]
    [InlineData("[{\"stick\": [0, 1]}]", "\"t\"")]
    [InlineData("[{\"t\": -1, \"stick\": [0, 1]}]", "at least 0")]
    [InlineData("[{\"t\": \"1\", \"stick\": [0, 1]}]", "\"t\"")]
    [InlineData("[{\"t\": 1}]", "no action")]
    [InlineData("[{\"t\": 1, \"stick\": [0]}]", "2 numbers")]
    [InlineData("[{\"t\": 1, \"stick\": [0, \"a\"]}]", "finite number")]
    [InlineData("[{\"t\": 1, \"push\": [1e9, 0, 0]}]", "finite number")]
    [InlineData("[{\"t\": 1, \"down\": \"dance\"}]", "\"leftGrab\"")]
    [InlineData("[{\"t\": 1, \"click\": \"dance\"}]", "\"attack\"")]
    [InlineData("[{\"t\": 1, \"fly\": true}]", "unknown action")]
    [InlineData("[{\"t\": 1, \"toggle\": 5}]", "name of a toggle object")]
    [InlineData("[{\"t\": 1, \"knockout\": \"idle\"}]", "character's id")]
    [InlineData("[{\"t\": 1, \"knockout\": -2}]", "character's id")]
    [InlineData("[{\"t\": 1, \"down\": \"jump\", \"up\": \"jump\"}]", "more than one")]
    [InlineData("[{\"t\": 1, ", "not valid JSON")]
    public void Malformed_input_is_a_clear_error(string json, string reason)
    {
        // Assert.Throws accepts only this exact exception type, so a raw JSON exception from the
        // unfinished text would fail the last row.
        var e = Assert.Throws<ScenarioFormatException>(() => ScenarioScript.Parse(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_toggle_event_names_the_toggle_to_switch()
    {
        var events = ScenarioScript.Parse("""[{"t": 1, "button": "Button (Accept)"}, {"t": 0.5, "toggle": "Toggle (Accept)"}]""");
        // The toggle is written second but comes first here, because its time of 0.5 sorts ahead
        // of 1.
        Assert.Equal((ScenarioEventKind.Toggle, "Toggle (Accept)"), (events[0].Kind, events[0].Control));
        Assert.Equal(ScenarioEventKind.Button, events[1].Kind);
    }

    [Fact]
    public void A_malformed_file_ends_the_run_with_status_2()
    {
        // A fresh name per run keeps parallel or repeated runs from sharing the file.
        var path = Path.Combine(Path.GetTempPath(), $"wobbleton-bad-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "[{\"t\": 1, \"click\": \"dance\"}]");
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        // Main runs inside the test process, so the finally block must put Console.Error back even
        // when the assertion fails.
        try { Assert.Equal(2, Program.Main(["--headless", "--seconds", "0.1", "--input", path])); }
        finally
        {
            Console.SetError(before);
            File.Delete(path);
        }
        Assert.Contains("\"click\" must be one of", error.ToString());
        // The file has just been deleted, so the same path now serves as the missing-file case.
        Assert.False(ScenarioInput.TryLoad(path, out _, out var missing));
        Assert.Contains("does not exist", missing);
    }

    [Fact]
    public void Report_json_has_samples_and_summary()
    {
        // The NaN at the end is the stamina. JSON has no NaN, so the report must write 0, as
        // checked below.
        var actor = new ActorSample("Human", 1, "Stand", Vector3.Zero, new Vector3(0, 1.2f, 0), new Vector3(0, 1.6f, 0),
            new Vector3(0, 0.9f, 0), 1f, 100f, float.NaN);
        var json = ScenarioReport.ToJson([new ScenarioSample(0.1, [actor])], new ScenarioSummary(5, 0.01, 500));
        using var doc = JsonDocument.Parse(json);
        var a = doc.RootElement.GetProperty("samples")[0].GetProperty("actors")[0];
        Assert.Equal("Stand", a.GetProperty("state").GetString());
        // Compared to three decimals because 1.2f widened to a double is not exactly 1.2.
        Assert.Equal(1.2, a.GetProperty("chest")[1].GetDouble(), 3);
        Assert.Equal(0, a.GetProperty("stamina").GetDouble());
        Assert.Equal(500, doc.RootElement.GetProperty("summary").GetProperty("stepsPerSecond").GetDouble());
    }
}
