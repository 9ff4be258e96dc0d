namespace Wobbleton.Engine.Storage;

/// <summary>The kind of value a preference key holds.</summary>
public enum PreferenceKind { Int, Float, String }

/// <summary>One stored preference: exactly one of an int, a float or a string, tagged with its kind.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}
