/*
 * Keeps one uploaded texture per sprite instance, keyed by reference. Get uploads on first use or
 * when the sprite's Version differs from the stored one, and stamps the entry with the current
 * frame number. EndFrame advances that number and frees entries left idle.
 */
using Raylib_cs;
using Wobbleton.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Wobbleton.Engine.Platform;

/// <summary>Textures made from game sprites, re-uploaded when a sprite changes and freed when unused for a while.</summary>
sealed unsafe class SpriteTextures : IDisposable
{
    readonly Dictionary<Sprite, (Texture2D tex, int version, long lastUsed)> cache = new(ReferenceEqualityComparer.Instance);
    readonly List<Sprite> stale = new();
    long frame;

    public Texture2D Get(Sprite s)
    {
        if (cache.TryGetValue(s, out var e) && e.version == s.Version)
        {
            cache[s] = (e.tex, e.version, frame);
            return e.tex;
        }
        // Free the outdated texture before its entry is overwritten, or its handle would be lost.
        if (cache.TryGetValue(s, out e)) RL.UnloadTexture(e.tex);
        var tex = Upload(s);
        cache[s] = (tex, s.Version, frame);
        return tex;
    }

    static Texture2D Upload(Sprite s)
    {
        var image = RL.GenImageColor(s.Width, s.Height, new Raylib_cs.Color(0, 0, 0, 0));
        var data = (byte*)image.Data;
        for (int i = 0; i < s.Pixels.Length; i++)
        {
            // The raw pointer has no bounds check, so Pixels must hold no more than Width * Height
            // entries.
            var (r, g, b, a) = s.Pixels[i].ToBytes();
            data[i * 4] = r; data[i * 4 + 1] = g; data[i * 4 + 2] = b; data[i * 4 + 3] = a;
        }
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void EndFrame()
    {
        frame++;
        // Sweeps every 300 frames: an entry last used at frame 10 survives frame 600 (idle 590)
        // and goes at 900.
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (s, e) in cache) if (frame - e.lastUsed > 600) stale.Add(s);
        foreach (var s in stale) { RL.UnloadTexture(cache[s].tex); cache.Remove(s); }
    }

    public void Dispose()
    {
        foreach (var e in cache.Values) RL.UnloadTexture(e.tex);
        cache.Clear();
    }
}
