using System.Text.Json;

namespace Wobbleton.Engine.Storage;

/// <summary>
/// The text form of the preference file:
/// <code>{ "format": 1, "values": { "MG_Coins": { "int": 300 }, "MG_PassTime": { "float": 42.5 }, "MG_NickName": { "string": "Player42" } } }</code>
/// Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity", which plain JSON numbers cannot hold.
/// </summary>
public static class PreferenceFileFormat
{
    public const int Version = 1;

    /// <summary>What reading a file produced: the well-formed entries and a description of each problem found.</summary>
    public sealed record ParseResult(Dictionary<string, PreferenceValue> Values, List<string> Problems, bool Unreadable);

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Version);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int: writer.WriteNumber("int", value.Int); break;
                    case PreferenceKind.Float when float.IsFinite(value.Float): writer.WriteNumber("float", value.Float); break;
                    case PreferenceKind.Float: writer.WriteString("float", NonFiniteName(value.Float)); break;
                    default: writer.WriteString("string", value.String ?? ""); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a file's bytes. Never throws: a file that is not this format comes back as <see cref="ParseResult.Unreadable"/>.</summary>
    public static ParseResult Parse(ReadOnlyMemory<byte> bytes)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var problems = new List<string>();
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problems.Add($"not valid JSON ({e.Message})");
            return new ParseResult(values, problems, Unreadable: true);
        }
        using (document)
        {
            if (!TryReadHeader(document.RootElement, out var entries))
            {
                problems.Add($"not a version {Version} preference file");
                return new ParseResult(values, problems, Unreadable: true);
            }
            int index = 0;
            foreach (var entry in entries.EnumerateObject())
            {
                // Names and texts are decoded here, once: an invalid UTF-8 byte or an escaped lone surrogate
                // fails this entry only, not a later read of it.
                string? key = TryDecode(() => entry.Name);
                if (key == null) problems.Add($"entry {index} has a key that is not valid text");
                else if (TryReadEntry(entry.Value, out var value)) values[key] = value;
                else problems.Add(TryDecode(entry.Value.GetRawText) is { } raw
                    ? $"key '{Shorten(key)}' holds {Shorten(raw)}, which is not a typed value"
                    : $"key '{Shorten(key)}' holds text that is not valid UTF-8");
                index++;
            }
        }
        return new ParseResult(values, problems, Unreadable: false);
    }

    /// <summary>Whether the root is a current preference file; its "values" object in <paramref name="entries"/>.</summary>
    static bool TryReadHeader(JsonElement root, out JsonElement entries)
    {
        entries = default;
        try
        {
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("format", out var format) && format.ValueKind == JsonValueKind.Number
                && format.TryGetInt32(out int version) && version == Version
                && root.TryGetProperty("values", out entries) && entries.ValueKind == JsonValueKind.Object;
        }
        // Looking a name up decodes the names it passes; one with an escaped lone surrogate throws.
        catch (InvalidOperationException) { return false; }
    }

    static bool TryReadEntry(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        int count = 0;
        JsonProperty only = default;
        foreach (var p in element.EnumerateObject()) { only = p; count++; }
        if (count != 1) return false;
        var v = only.Value;
        switch (TryDecode(() => only.Name))
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d):
                value = PreferenceValue.Of((float)d);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String && TryParseNonFinite(TryDecode(v.GetString), out float f):
                value = PreferenceValue.Of(f);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String && TryDecode(v.GetString) is { } text:
                value = PreferenceValue.Of(text);
                return true;
            default:
                return false;
        }
    }

    static string? TryDecode(Func<string?> read)
    {
        try { return read(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A key or value cut short for a log line.</summary>
    static string Shorten(string text)
    {
        text = string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)); // one log line
        return text.Length <= 80 ? text : text[..77] + "...";
    }

    static string NonFiniteName(float f) => float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";

    static bool TryParseNonFinite(string? text, out float f)
    {
        f = text switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0f };
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
