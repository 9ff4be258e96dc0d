namespace Wobbleton.Engine.Services;

/// <summary>Why an ad could not be loaded or shown: the provider's code and its description.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}
