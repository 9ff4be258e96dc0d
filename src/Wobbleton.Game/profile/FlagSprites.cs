/*
 * Turns a country code into a shared flag sprite. Get looks in a cache under a lock and on a miss
 * has Paint build the picture, which it stores under the code. Paint picks a hand-made design by
 * exact code and leaves the rest to Generated, which derives layout and colours from a hash of the
 * letters. All designs are chains of FlagPainter calls in which the order decides what stays
 * visible.
 */
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Profile;

/// <summary>
/// The flag sprites "Atlas/Country/&lt;code&gt;", painted at 60 × 40 pixels: simplified designs for the main
/// countries and the common band and cross flags, and for every other code a design of bands, a cross or a
/// disc chosen from the code itself, so each country always gets the same flag.
/// </summary>
public static class FlagSprites
{
    /// <summary>
    /// Discs, stars, boxes and crosses below are placed in absolute pixels for this size; only
    /// bands and diagonals would follow a change of it.
    /// </summary>
    public const int Width = 60;
    public const int Height = 40;

    static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    static Color Hex(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Must stay above Palette: static fields are initialised in textual order, and Palette reads
    /// this one.
    /// </summary>
    static readonly Color White = Color.White;

    /// <summary>The flag of a listed code (made once, then shared).</summary>
    public static Sprite Get(string code)
    {
        lock (Made)
        {
            // Painting happens inside the lock, so two threads asking for the same new code get
            // one sprite. Entries are never removed. Codes are not checked against the country
            // list; an unknown one gets a generated flag.
            if (!Made.TryGetValue(code, out var sprite)) Made[code] = sprite = Paint(code).ToSprite(DataUtil.FlagFolder + code);
            return sprite;
        }
    }

    /// <summary>
    /// Returns a new painter on each call, without the cache. Codes match case-sensitively, so "CN"
    /// would get a generated design.
    /// </summary>
    internal static FlagPainter Paint(string code)
    {
        var p = new FlagPainter(Width, Height);
        switch (code)
        {
            case "cn": return p.HorizontalBands(Hex("DE2910")).Star(10, 10, 6, Hex("FFDE00")).Star(20, 4, 2, Hex("FFDE00")).Star(24, 8, 2, Hex("FFDE00")).Star(24, 14, 2, Hex("FFDE00")).Star(20, 18, 2, Hex("FFDE00"));
            case "jp": return p.HorizontalBands(White).Disc(30, 20, 12, Hex("BC002D"));
            case "us": return UnitedStates(p);
            case "gb": return UnitedKingdom(p);
            case "au":
                // The inset is painted at full size and then halved into the top-left quarter
                // (columns 0 to 29, rows 0 to 19), which keeps its proportions.
                return p.HorizontalBands(Hex("012169")).Inset(UnitedKingdom(new FlagPainter(Width, Height)), 0, 0, 30, 20)
                .Star(15, 31, 5, White).Star(46, 9, 2.5f, White).Star(40, 19, 2.5f, White).Star(52, 17, 2.5f, White).Star(46, 33, 2.5f, White);
            // Weights 1, 2, 1 on 60 columns give bands 15, 30 and 15 wide; the star stands in the
            // middle one.
            case "ca": return p.VerticalBands((Hex("D80621"), 1), (White, 2), (Hex("D80621"), 1)).Star(30, 20, 10, Hex("D80621"));
            case "fr": return p.VerticalBands(Hex("0055A4"), White, Hex("EF4135"));
            case "de": return p.HorizontalBands(Color.Black, Hex("DD0000"), Hex("FFCE00"));
            case "ru": return p.HorizontalBands(White, Hex("0039A6"), Hex("D52B1E"));
            case "it": return p.VerticalBands(Hex("009246"), White, Hex("CE2B37"));
            case "ie": return p.VerticalBands(Hex("169B62"), White, Hex("FF883E"));
            case "be": return p.VerticalBands(Color.Black, Hex("FDDA24"), Hex("EF3340"));
            case "ro": return p.VerticalBands(Hex("002B7F"), Hex("FCD116"), Hex("CE1126"));
            case "ml": return p.VerticalBands(Hex("14B53A"), Hex("FCD116"), Hex("CE1126"));
            case "ci": return p.VerticalBands(Hex("F77F00"), White, Hex("009E60"));
            case "ng": return p.VerticalBands(Hex("008751"), White, Hex("008751"));
            case "pe": return p.VerticalBands(Hex("D91023"), White, Hex("D91023"));
            case "mx": return p.VerticalBands(Hex("006847"), White, Hex("CE1126")).Disc(30, 20, 5, Hex("8C5A2B"));
            case "nl": return p.HorizontalBands(Hex("AE1C28"), White, Hex("21468B"));
            case "lu": return p.HorizontalBands(Hex("EA141D"), White, Hex("00A1DE"));
            case "hu": return p.HorizontalBands(Hex("CE2939"), White, Hex("477050"));
            case "at": return p.HorizontalBands(Hex("ED2939"), White, Hex("ED2939"));
            case "ee": return p.HorizontalBands(Hex("0072CE"), Color.Black, White);
            case "lt": return p.HorizontalBands(Hex("FDB913"), Hex("006A44"), Hex("C1272D"));
            case "bg": return p.HorizontalBands(White, Hex("00966E"), Hex("D62612"));
            case "ua": return p.HorizontalBands(Hex("0057B7"), Hex("FFD700"));
            case "pl": return p.HorizontalBands(White, Hex("DC143C"));
            case "id": case "mc": return p.HorizontalBands(Hex("CE1126"), White);
            case "co": return p.HorizontalBands((Hex("FCD116"), 2), (Hex("003893"), 1), (Hex("CE1126"), 1));
            case "bd": return p.HorizontalBands(Hex("006A4E")).Disc(27, 20, 12, Hex("F42A41"));
            case "pw": return p.HorizontalBands(Hex("4AADD6")).Disc(27, 20, 12, Hex("FFDE00"));
            // The last two discs overlap around row 20, and the blue one, painted later, wins
            // there.
            case "kr": return p.HorizontalBands(White).Disc(30, 20, 10, Hex("0047A0")).Box(20, 10, 20, 10, White).Disc(30, 20, 10, White).Disc(30, 16, 6, Hex("CD2E3A")).Disc(30, 24, 6, Hex("0047A0"));
            case "ch": return p.HorizontalBands(Hex("DA291C")).Box(26, 8, 8, 24, White).Box(18, 16, 24, 8, White);
            case "se": return p.HorizontalBands(Hex("006AA7")).Cross(21, 20, 6, Hex("FECC00"));
            case "fi": return p.HorizontalBands(White).Cross(21, 20, 8, Hex("003580"));
            case "dk": return p.HorizontalBands(Hex("C8102E")).Cross(21, 20, 6, White);
            // The wide cross goes first: the upright covers columns 17 to 24, the narrow one 19 to
            // 22, which leaves a white edge of 2 pixels on both sides.
            case "no": return p.HorizontalBands(Hex("BA0C2F")).Cross(21, 20, 8, White).Cross(21, 20, 4, Hex("00205B"));
            case "is": return p.HorizontalBands(Hex("02529C")).Cross(21, 20, 8, White).Cross(21, 20, 4, Hex("DC1E35"));
            default: return Generated(p, code);
        }
    }

    static FlagPainter UnitedStates(FlagPainter p)
    {
        var stripes = new Color[13];
        for (int i = 0; i < 13; i++) stripes[i] = i % 2 == 0 ? Hex("B22234") : White;
        // The box ends at row 21, the last row of the seventh stripe, so its lower edge meets the
        // start of the eighth.
        p.HorizontalBands(stripes).Box(0, 0, 24, 22, Hex("3C3B6E"));
        // Odd rows shift by 1.9, half the column spacing, to stagger the dots. A radius of 0.9 is
        // more than the 0.71 a point can be from its nearest pixel centre, so each dot marks at
        // least one pixel.
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 6; col++) p.Disc(2.5f + col * 3.8f + (row % 2) * 1.9f, 2.5f + row * 4.2f, 0.9f, White);
        return p;
    }

    /// <summary>
    /// Each white shape is laid down before its narrower red one, which leaves white edges, and the
    /// upright cross comes last so that it covers the diagonals where they meet.
    /// </summary>
    static FlagPainter UnitedKingdom(FlagPainter p)
        => p.HorizontalBands(Hex("012169")).Saltire(7, White).Saltire(2.5f, Hex("C8102E")).Cross(30, 20, 10, White).Cross(30, 20, 6, Hex("C8102E"));

    /// <summary>
    /// Generated picks by index modulo the length, so adding, removing or reordering entries
    /// changes the generated flags.
    /// </summary>
    static readonly Color[] Palette =
    [
        Hex("CE1126"), Hex("007A3D"), Hex("002868"), Hex("FCD116"), White, Color.Black,
        Hex("0099CC"), Hex("FF8200"), Hex("6C2C91"), Hex("8D1B3D"), Hex("00A86B"), Hex("1E3A8A"),
    ];

    /// <summary>A design decided by the code's letters: the same code always paints the same flag.</summary>
    static FlagPainter Generated(FlagPainter p, string code)
    {
        // FNV-1a over the letters. Unlike string.GetHashCode, which .NET varies between processes,
        // it gives the same number on each run.
        uint h = 2166136261;
        foreach (char letter in code) h = (h ^ letter) * 16777619;
        // Takes a palette entry from the hash bits above the shift. With h = 100, shift 0 gives
        // entry 4 (100 % 12) and shift 5 gives entry 3 (100 >> 5).
        Color Colour(int shift) => Palette[(int)((h >> shift) % (uint)Palette.Length)];
        var a = Colour(0);
        var b = Colour(5);
        // Keeps b different from a; otherwise the cross, disc or star painted in b on a ground of
        // a would vanish.
        if (b == a) b = a == White ? Color.Black : White;
        var c = Colour(10);
        if (c == a || c == b) c = a == White || b == White ? Hex("CE1126") : White;
        // Higher bits choose the layout. In the last one the star spans rows 4 to 14, inside the
        // upper band of colour a, so it contrasts whatever c is.
        return ((h >> 16) % 6) switch
        {
            0 => p.HorizontalBands(a, b, c),
            1 => p.VerticalBands(a, b, c),
            2 => p.HorizontalBands(a, b),
            3 => p.HorizontalBands(a).Cross(21, 20, 8, b),
            4 => p.HorizontalBands(a).Disc(30, 20, 11, b),
            _ => p.HorizontalBands(a, c).Star(12, 10, 6, b),
        };
    }
}
