namespace Wobbleton.Engine.Resources;

/// <summary>Text content loaded from a resource path.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}
