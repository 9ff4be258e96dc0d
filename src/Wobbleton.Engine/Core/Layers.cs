namespace Wobbleton.Engine.Core;

/// <summary>
/// The 32 named object layers. "Default" is 0; scenes and the game add names as they need them
/// (<see cref="Define"/>). A layer mask has bit <c>1 &lt;&lt; layer</c> set for each layer it covers.
/// </summary>
public static class Layers
{
    static readonly object Gate = new();
    static readonly string?[] Names = new string?[32];

    public const int Default = 0;
    public const int AllMask = ~0;

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "Ground";
        Names[9] = "Character";
    }

    /// <summary>The layer with that name, giving it the first free index if it is new. Returns -1 when all 32 are taken.</summary>
    public static int Define(string name)
    {
        lock (Gate)
        {
            int existing = NameToLayer(name);
            if (existing >= 0) return existing;
            for (int i = 0; i < Names.Length; i++)
                if (Names[i] == null) { Names[i] = name; return i; }
            return -1;
        }
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
            for (int i = 0; i < Names.Length; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask covering the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
