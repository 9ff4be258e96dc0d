using System.Diagnostics;
using Wobbleton.Bench;

var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("Usage: dotnet run -c Release --project bench/Wobbleton.Bench -- <benchmark> [options]");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    return args.Length == 0 ? 1 : 0;
}

var chosen = benchmarks.FirstOrDefault(b => string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase));
if (chosen == null)
{
    Console.Error.WriteLine($"No benchmark named '{args[0]}'. Known: {string.Join(", ", benchmarks.Select(b => b.Name))}.");
    return 2;
}

#if DEBUG
Console.WriteLine("warning: Debug build; figures are only meaningful with -c Release.");
#endif
Console.WriteLine($"{chosen.Name}: {chosen.Description}");
Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} logical cores, {RuntimeInformationText()}");
var total = Stopwatch.StartNew();
chosen.Run(args[1..], Console.Out);
Console.WriteLine($"done in {total.Elapsed.TotalSeconds:F1} s");
return 0;

static string RuntimeInformationText() => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
