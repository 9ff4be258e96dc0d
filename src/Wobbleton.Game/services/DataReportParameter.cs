using System.Text.Json;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Game.Services;

/// <summary>The properties of one analytics event: names with a bool, int, uint, float or string each. Calls chain.</summary>
public sealed class DataReportParameter
{
    public readonly Dictionary<string, object> parameterDic = new(StringComparer.Ordinal);

    /// <summary>Adds the pair; an empty name is ignored, and a name already present keeps its first value (logged).</summary>
    public DataReportParameter SetValue(string key, object value)
    {
        if (string.IsNullOrEmpty(key)) return this;
        if (value is not (bool or int or uint or float or string))
        {
            Log.Warning($"Analytics property '{key}' of type {value?.GetType().Name ?? "null"} is not reportable; ignored.");
            return this;
        }
        if (!parameterDic.TryAdd(key, value)) Log.Warning($"Analytics property '{key}' was set twice; the first value is kept.");
        return this;
    }

    public DataReportParameter SetBool(string key, bool value) => SetValue(key, value);
    public DataReportParameter SetInt(string key, int value) => SetValue(key, value);
    public DataReportParameter SetUint(string key, uint value) => SetValue(key, value);
    public DataReportParameter SetFloat(string key, float value) => SetValue(key, value);
    public DataReportParameter SetString(string key, string value) => SetValue(key, value);

    /// <summary>The properties as a JSON object text.</summary>
    public override string ToString() => JsonSerializer.Serialize(parameterDic);
}
