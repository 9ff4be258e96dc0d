using System.Text.Json;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Resources;

namespace Wobbleton.Game.Profile;

/// <summary>Reads a string table, the JSON object of text keys and texts at "Language/&lt;name&gt;".</summary>
static class LanguageTable
{
    public const string Folder = "Language/";

    /// <summary>The table's entries; empty (logged) when the resource is missing or not a JSON object. Members that are not strings are skipped.</summary>
    public static Dictionary<string, string> Load(string languageName)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var asset = ResourceRegistry.Load<TextAsset>(Folder + languageName);
        if (asset == null) return table;
        try
        {
            using var document = JsonDocument.Parse(asset.Text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"String table '{Folder}{languageName}' is not a JSON object.");
                return table;
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String) table[member.Name] = member.Value.GetString()!;
                else Log.Warning($"String table '{Folder}{languageName}': '{member.Name}' is not a text and is skipped.");
            }
        }
        catch (JsonException e)
        {
            Log.Error($"String table '{Folder}{languageName}' is not valid JSON: {e.Message}");
        }
        return table;
    }
}
