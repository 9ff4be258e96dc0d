namespace Wobbleton.Bench;

/// <summary>
/// One timing run, picked on the command line by <see cref="Name"/>. Add a benchmark by adding a class that
/// implements this interface (one file each); the runner finds it by itself.
/// </summary>
public interface IBenchmark
{
    /// <summary>The word that selects it: <c>dotnet run -c Release --project bench/Wobbleton.Bench -- NAME</c>.</summary>
    string Name { get; }

    /// <summary>One line on what it measures.</summary>
    string Description { get; }

    /// <summary>Runs the measurement and writes its figures to <paramref name="output"/>; <paramref name="args"/> are the words after the name.</summary>
    void Run(string[] args, TextWriter output);
}
