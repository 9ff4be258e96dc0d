using Wobbleton.Engine.Core;

namespace Wobbleton;

/// <summary>Something that rides along a run frame by frame: scripted input before, sampling after.</summary>
public interface IRunHook
{
    void BeforeFrame(GameWorld world);
    void AfterFrame(GameWorld world);
    /// <summary>Once, when the run ends, with the wall-clock seconds it took.</summary>
    void Finish(GameWorld world, double wallSeconds);

    /// <summary>After <see cref="Finish"/>: why this hook could not do what the command line asked, or null.</summary>
    string? Failure => null;
}
