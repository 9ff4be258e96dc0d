using System.Numerics;

namespace Wobbleton.Game.Character;

/// <summary>
/// Tells characters apart by colour: the local player wears the skin it chose, and every other character in the
/// match gets a skin whose body colour lies clearly away from the player's and from those already worn.
/// Colours are compared as RGB points on 0..1 (the skins' alpha is not drawn).
/// </summary>
public static class SkinContrast
{
    /// <summary>Two body colours closer than this (RGB distance) are hard to tell apart on screen.</summary>
    public const float ClearDistance = 0.4f;

    /// <summary>How far apart two skins' body colours are; an unknown skin counts as white.</summary>
    public static float Distance(int a, int b)
    {
        var ca = ColorOf(a);
        var cb = ColorOf(b);
        return Vector3.Distance(new Vector3(ca.X, ca.Y, ca.Z), new Vector3(cb.X, cb.Y, cb.Z));
    }

    static Vector4 ColorOf(int skin) => ActorUtils.Costumings.TryGetValue(skin, out var c) ? c.color : Vector4.One;

    /// <summary>Whether <paramref name="skin"/> stands clearly apart from every skin in <paramref name="worn"/>.</summary>
    public static bool StandsApart(int skin, IReadOnlyList<int> worn)
    {
        for (int i = 0; i < worn.Count; i++)
            if (Distance(skin, worn[i]) < ClearDistance) return false;
        return true;
    }

    /// <summary>
    /// The skin for one more character beside those in <paramref name="worn"/> (the player's first): the one whose
    /// nearest worn colour is farthest away. <paramref name="offset"/> rotates where the search starts, so that equally
    /// good skins are shared out among the characters.
    /// </summary>
    public static int Pick(IReadOnlyList<int> worn, int offset = 0)
    {
        int count = ActorUtils.Costumings.Count;
        int best = 1;
        float bestDistance = -1f;
        for (int i = 0; i < count; i++)
        {
            int skin = 1 + (i + Math.Max(0, offset)) % count;
            float nearest = float.PositiveInfinity;
            for (int w = 0; w < worn.Count; w++) nearest = MathF.Min(nearest, Distance(skin, worn[w]));
            if (nearest > bestDistance + 1e-4f) (best, bestDistance) = (skin, nearest);
        }
        return best;
    }
}
