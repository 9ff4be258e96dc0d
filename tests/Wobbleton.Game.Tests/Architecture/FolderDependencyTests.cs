using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Wobbleton.Game.Tests.Architecture;

/// <summary>
/// The game's top-level folders (one namespace each) depend on each other in one direction only, from the
/// composition root ("content") down to the player data ("profile"). The dependencies are read from the sources:
/// a file depends on every game namespace it names (a using directive or a qualified name).
/// <para>One knot is left on purpose: the match manager, the characters and the match interfaces name each other
/// in their public operations (the manager hands out the HUD and the character list and pops tips of the HUD's
/// kind; every character and interface is given the manager). Nothing else may join it.</para>
/// </summary>
public partial class FolderDependencyTests
{
    static readonly string[] MatchKnot = ["character", "core", "ui"];

    [GeneratedRegex(@"^namespace\s+Wobbleton\.Game\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"Wobbleton\.Game\.(\w+)")]
    private static partial Regex GameNamespace();

    static string GameSources([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Wobbleton.Game"));

    /// <summary>Folder → the folders its files name.</summary>
    static Dictionary<string, HashSet<string>> Graph()
    {
        var graph = new Dictionary<string, HashSet<string>>();
        var root = GameSources();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            var own = NamespaceLine().Match(text);
            Assert.True(own.Success, $"{rel} declares no game namespace");
            var from = own.Groups[1].Value.ToLowerInvariant();
            if (!graph.TryGetValue(from, out var to)) graph[from] = to = new HashSet<string>();
            foreach (System.Text.RegularExpressions.Match m in GameNamespace().Matches(text))
            {
                var target = m.Groups[1].Value.ToLowerInvariant();
                if (target != from) to.Add(target);
            }
        }
        return graph;
    }

    /// <summary>The folders that can reach each other, in groups of two or more (Tarjan's components).</summary>
    static List<string[]> Knots(Dictionary<string, HashSet<string>> graph)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var knots = new List<string[]>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            foreach (var w in graph.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (stack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var knot = new List<string>();
            string popped;
            do { popped = stack.Pop(); knot.Add(popped); } while (popped != v);
            if (knot.Count > 1) knots.Add(knot.Order(StringComparer.Ordinal).ToArray());
        }
        foreach (var v in graph.Keys.Order(StringComparer.Ordinal)) if (!index.ContainsKey(v)) Visit(v);
        return knots;
    }

    [Fact]
    public void No_folder_cycle_but_the_match_knot()
    {
        var graph = Graph();
        Assert.Contains("content", graph.Keys);
        var knots = Knots(graph);
        Assert.True(knots.Count <= 1, "folder cycles: " + string.Join(" | ", knots.Select(k => string.Join(", ", k))));
        if (knots.Count == 1) Assert.Equal(MatchKnot, knots[0]);
    }

    [Fact]
    public void Nothing_depends_on_the_composition_root()
    {
        var graph = Graph();
        Assert.DoesNotContain(graph, kv => kv.Key != "content" && kv.Value.Contains("content"));
    }
}
