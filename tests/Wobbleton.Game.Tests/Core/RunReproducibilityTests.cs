using System.Text.Json;

namespace Wobbleton.Game.Tests.Core;

/// <summary>
/// Two separate processes given the same command line and seed must simulate the same game: hash seeds,
/// memory addresses and thread timing differ between processes and must not reach the simulation.
/// </summary>
public class RunReproducibilityTests
{
    [Fact]
    public void Two_processes_with_the_same_seed_report_the_same_gym_run()
    {
        var scratch = Directory.CreateTempSubdirectory("wobbleton-repro-");
        try
        {
            // Side by side, so that the two also compete for the machine.
            var runs = new[] { StartGym(scratch, "a"), StartGym(scratch, "b") };
            foreach (var (process, _) in runs)
                using (process) Assert.Equal(0, process.WaitForExit());

            var first = SimulationPart(runs[0].report);
            var second = SimulationPart(runs[1].report);
            Assert.Contains("\"Human\"", first);
            Assert.Equal(first, second);
        }
        finally { scratch.Delete(recursive: true); }
    }

    static (RunnerProcess process, string report) StartGym(DirectoryInfo scratch, string name)
    {
        string report = Path.Combine(scratch.FullName, name + ".json");
        var process = RunnerProcess.Start("--headless", "--scene", "Gym", "--seconds", "2", "--seed", "4", "--report", report,
            "--profile", Path.Combine(scratch.FullName, name + "-profile"));
        return (process, report);
    }

    /// <summary>The report's samples and step count, exactly as written; the wall-clock figures are left out.</summary>
    static string SimulationPart(string report)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = json.RootElement;
        return root.GetProperty("samples").GetRawText() + "\nsteps " + root.GetProperty("summary").GetProperty("steps").GetRawText();
    }
}
