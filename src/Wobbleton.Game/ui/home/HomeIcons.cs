/*
 * Paints the home screen's icons in code and hands them out as sprites by resource path. A request
 * enters through Get, which looks the path up in All, runs the painter found there and keeps the
 * finished sprite in Made for later requests. Most button painters start from Round, which lays
 * down the disc, and pass its SpritePainter to a symbol method that draws on top and returns the
 * same painter; the badges and bare glyphs start from an empty painter. Coordinates are pixels
 * with y growing downwards, and later shapes cover earlier ones, so the order of the drawing calls
 * matters.
 */
using System.Numerics;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// The home screen's icons, painted at 128 × 128 pixels: round buttons (a coloured disc over a darker lip with
/// a white symbol), the switch states of sound and vibration, and the coin, clock and video badges. Each sprite is
/// named by its resource path and made once.
/// </summary>
public static class HomeIcons
{
    /// <summary>
    /// A stem, not a key of All: a caller appends On or Off, giving for example
    /// "Atlas/Common/Logo_SoundOn". Get returns null for the bare stem.
    /// </summary>
    public const string SoundPath = "Atlas/Common/Logo_Sound";
    public const string VibrationPath = "Atlas/Common/Logo_Vibration";
    public const string On = "On";
    public const string Off = "Off";
    public const string Folder = "Atlas/Home/";

    public const string Settings = Folder + "Icon_Settings";
    public const string Privacy = Folder + "Icon_Privacy";
    public const string Rate = Folder + "Icon_Rate";
    public const string Leaderboard = Folder + "Icon_Leaderboard";
    public const string Coin = Folder + "Icon_Coin";
    public const string Clock = Folder + "Icon_Clock";
    public const string Video = Folder + "Icon_Video";
    public const string ArrowLeft = Folder + "Icon_ArrowLeft";
    public const string ArrowRight = Folder + "Icon_ArrowRight";
    public const string Close = Folder + "Icon_Close";
    public const string Play = Folder + "Icon_Play";
    public const string Online = Folder + "Icon_Online";
    public const string Tick = Folder + "Icon_Tick";

    const int Size = 128;
    static readonly Color Glyph = Color.White;
    /// <summary>
    /// Finished sprites by path. Get holds the lock on this dictionary for both reading and
    /// writing, since a plain Dictionary does not support concurrent writes.
    /// </summary>
    static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    public static readonly Color Blue = new(0.24f, 0.56f, 0.96f);
    public static readonly Color Green = new(0.27f, 0.76f, 0.4f);
    public static readonly Color Orange = new(1f, 0.6f, 0.16f);
    public static readonly Color Red = new(0.93f, 0.3f, 0.32f);
    public static readonly Color Purple = new(0.6f, 0.4f, 0.92f);
    public static readonly Color Grey = new(0.6f, 0.63f, 0.68f);
    public static readonly Color Gold = new(1f, 0.8f, 0.18f);

    /// <summary>Every path this class paints, with its painter.</summary>
    public static IReadOnlyDictionary<string, Func<SpritePainter>> All { get; } = new Dictionary<string, Func<SpritePainter>>(StringComparer.Ordinal)
    {
        [SoundPath + On] = () => Speaker(Round(Blue), on: true),
        [SoundPath + Off] = () => Speaker(Round(Grey), on: false),
        [VibrationPath + On] = () => Phone(Round(Purple), on: true),
        [VibrationPath + Off] = () => Phone(Round(Grey), on: false),
        [Settings] = () => Gear(Round(Blue)),
        [Privacy] = () => Shield(Round(Green)),
        [Rate] = () => Round(Orange).Star(64, 58, 36, 16, 5, Glyph),
        [Leaderboard] = () => Trophy(Round(Orange)),
        [ArrowLeft] = () => Chevron(Round(Orange), left: true),
        [ArrowRight] = () => Chevron(Round(Orange), left: false),
        [Close] = () => Cross(Round(Red)),
        [Coin] = CoinBadge,
        [Clock] = ClockBadge,
        [Video] = VideoBadge,
        [Play] = () => new SpritePainter(Size, Size).Convex(Glyph, new(34, 20), new(106, 64), new(34, 108)),
        [Online] = OnlineGlyph,
        [Tick] = () => new SpritePainter(Size, Size).RoundRect(0, 0, Size, Size, 22, Green).Line(30, 66, 54, 90, 16, Glyph).Line(54, 90, 98, 40, 16, Glyph),
    };

    /// <summary>The icon at a path of <see cref="All"/>, or null for any other path.</summary>
    public static Sprite? Get(string path)
    {
        // All is filled once and then just read, so this lookup can stay outside the lock.
        if (!All.TryGetValue(path, out var paint)) return null;
        lock (Made)
        {
            // Painting happens inside the lock, so two threads asking for one new path share a
            // single sprite. If a painter throws, nothing is stored and the next request paints
            // again.
            if (!Made.TryGetValue(path, out var sprite)) Made[path] = sprite = paint().ToSprite(path);
            return sprite;
        }
    }

    /// <summary>A round button face: the disc over a darker lip, leaving the symbol's area centred at (64, 58).</summary>
    static SpritePainter Round(Color colour)
    {
        var p = new SpritePainter(Size, Size);
        p.Circle(64, 66, 58, new Color(0f, 0f, 0f, 0.18f));
        // The lip spans y 8 to 120 and the face drawn next spans 2 to 114, which leaves a 6 pixel
        // crescent of the darker colour visible at the bottom.
        p.Circle(64, 64, 56, colour * new Color(0.72f, 0.72f, 0.72f));
        p.Circle(64, 58, 56, colour);
        p.Arc(64, 58, 44, 6, 200, 250, new Color(1f, 1f, 1f, 0.35f));
        return p;
    }

    static SpritePainter Speaker(SpritePainter p, bool on)
    {
        p.RoundRect(30, 46, 20, 26, 4, Glyph);
        // The cone starts at x 46 while the box reaches x 50, so the two overlap and join without
        // a seam.
        p.Convex(Glyph, new(46, 46), new(68, 28), new(68, 90), new(46, 72));
        if (on)
        {
            p.Arc(70, 59, 14, 7, -50, 50, Glyph);
            p.Arc(70, 59, 27, 7, -50, 50, Glyph);
        }
        else
        {
            p.Line(80, 46, 102, 72, 8, Glyph);
            p.Line(102, 46, 80, 72, 8, Glyph);
        }
        return p;
    }

    static SpritePainter Phone(SpritePainter p, bool on)
    {
        p.RoundRect(47, 28, 34, 60, 7, Glyph);
        p.RoundRect(52, 35, 24, 42, 3, new Color(0.35f, 0.3f, 0.5f, 0.55f));
        if (on)
        {
            // Mirrors the shake marks about x 64. With side -1 the inner zigzag runs through x 36,
            // 41, 36, 41 and with side 1 through 92, 87, 92, 87.
            foreach (float side in new[] { -1f, 1f })
            {
                float x = 64 + side * 28;
                p.Line(x, 40, x - side * 5, 50, 5, Glyph).Line(x - side * 5, 50, x, 60, 5, Glyph).Line(x, 60, x - side * 5, 70, 5, Glyph);
                float x2 = 64 + side * 39;
                p.Line(x2, 47, x2 - side * 4, 56, 4, Glyph).Line(x2 - side * 4, 56, x2, 65, 4, Glyph);
            }
        }
        else
        {
            p.Line(34, 26, 94, 92, 8, new Color(0.93f, 0.3f, 0.32f));
        }
        return p;
    }

    static SpritePainter Gear(SpritePainter p)
    {
        // Eight teeth, 45 degrees apart, each a rectangle 14 wide reaching from 22 to 38 pixels
        // off the centre. For i = 2 the direction is (0, 1) and the corners are about (57, 80),
        // (57, 96), (71, 96) and (71, 80).
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X) * 7f;
            var centre = new Vector2(64, 58);
            p.Convex(Glyph, centre + dir * 22 + side, centre + dir * 38 + side, centre + dir * 38 - side, centre + dir * 22 - side);
        }
        // Drawn after the teeth so that it hides their inner ends; 10 pixels of each tooth stay
        // visible beyond its radius of 28.
        p.Circle(64, 58, 28, Glyph);
        // The hole is a disc in the face colour, not a transparent gap, so it must match the
        // colour that All passes to Round for Settings.
        p.Circle(64, 58, 11, Blue);
        return p;
    }

    static SpritePainter Shield(SpritePainter p)
    {
        p.Convex(Glyph, new(64, 22), new(96, 34), new(94, 62), new(64, 98), new(34, 62), new(32, 34));
        // The tick looks cut out because it repeats the green of the Privacy face; change both
        // together.
        p.Line(50, 58, 61, 70, 8, Green).Line(61, 70, 80, 46, 8, Green);
        return p;
    }

    static SpritePainter Trophy(SpritePainter p)
    {
        p.Convex(Glyph, new(40, 28), new(88, 28), new(82, 62), new(64, 72), new(46, 62));
        p.Arc(40, 42, 11, 6, 90, 270, Glyph).Arc(88, 42, 11, 6, -90, 90, Glyph);
        // The stem overlaps the cup's tip at y 72 and the base's top at y 82 by 2 pixels each,
        // keeping the trophy in one piece.
        p.RoundRect(58, 70, 12, 14, 2, Glyph);
        p.RoundRect(44, 82, 40, 10, 4, Glyph);
        return p;
    }

    static SpritePainter Chevron(SpritePainter p, bool left)
    {
        // The sign flips the chevron about x 64: left runs (76, 32), (50, 58), (76, 84) and right
        // runs (52, 32), (78, 58), (52, 84).
        float s = left ? 1f : -1f;
        p.Line(64 + s * 12, 32, 64 - s * 14, 58, 14, Glyph);
        p.Line(64 - s * 14, 58, 64 + s * 12, 84, 14, Glyph);
        return p;
    }

    static SpritePainter Cross(SpritePainter p)
    {
        p.Line(44, 38, 84, 78, 13, Glyph);
        p.Line(84, 38, 44, 78, 13, Glyph);
        return p;
    }

    static SpritePainter CoinBadge()
    {
        var p = new SpritePainter(Size, Size);
        p.Circle(64, 68, 56, new Color(0.78f, 0.5f, 0.05f));
        p.Circle(64, 62, 56, Gold);
        p.Ring(64, 62, 42, 6, new Color(0.9f, 0.62f, 0.08f));
        p.Star(64, 62, 26, 11, 5, new Color(0.95f, 0.66f, 0.1f));
        p.Arc(64, 62, 50, 6, 200, 250, new Color(1f, 1f, 1f, 0.6f));
        return p;
    }

    static SpritePainter ClockBadge()
    {
        var p = new SpritePainter(Size, Size);
        // The crown goes first so that the case, whose top is at y 18, covers its lower end at y
        // 22.
        p.RoundRect(54, 6, 20, 16, 4, Glyph);
        p.Circle(64, 70, 52, Glyph);
        p.Circle(64, 70, 42, new Color(0.2f, 0.5f, 0.9f));
        p.Line(64, 70, 64, 42, 8, Glyph).Line(64, 70, 84, 80, 8, Glyph);
        // Covers the joint where the two hands meet.
        p.Circle(64, 70, 6, Glyph);
        return p;
    }

    static SpritePainter VideoBadge()
    {
        var p = new SpritePainter(Size, Size);
        p.RoundRect(10, 30, 78, 66, 14, Glyph);
        p.Convex(Glyph, new(84, 56), new(120, 34), new(120, 92), new(84, 70));
        p.Convex(Red, new(38, 46), new(64, 63), new(38, 80));
        return p;
    }

    static SpritePainter OnlineGlyph()
    {
        var p = new SpritePainter(Size, Size);
        p.Circle(42, 44, 17, Glyph).RoundRect(16, 66, 52, 44, 20, Glyph);
        // The second figure's body starts at x 62 and the first one's ends at x 68, so in the same
        // white they merge into one silhouette.
        p.Circle(88, 44, 17, Glyph).RoundRect(62, 66, 52, 44, 20, Glyph);
        return p;
    }
}
