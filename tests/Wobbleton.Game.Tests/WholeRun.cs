using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Tests;

/// <summary>Runs the program's entry point in this process and puts back the process-wide settings it changes.</summary>
public static class WholeRun
{
    public static int Run(params string[] args) => Run(args, []);

    public static int Run(string[] args, IReadOnlyList<IRunHook> hooks)
    {
        bool headless = Application.IsHeadless;
        string dataPath = Application.PersistentDataPath;
        try { return Program.RunWith(args, hooks); }
        finally
        {
            Application.IsHeadless = headless;
            Application.PersistentDataPath = dataPath;
            Application.ResetQuit();
        }
    }
}

/// <summary>A throw-away profile folder; background writers of a finished run may still be closing files in it.</summary>
public sealed class TempProfile : IDisposable
{
    public DirectoryInfo Directory { get; } = System.IO.Directory.CreateTempSubdirectory("wobbleton-run-");
    public string Path => Directory.FullName;

    public void Dispose()
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            try { Directory.Delete(recursive: true); return; }
            catch (IOException) { Thread.Sleep(50); }
            catch (UnauthorizedAccessException) { Thread.Sleep(50); }
        }
    }
}
