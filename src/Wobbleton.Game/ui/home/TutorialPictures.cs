/*
 * Paints the settings panel's pictures on demand and keeps each finished Sprite for later calls.
 * Get looks a path up in All, runs that page's painter under a lock and stores the result in Made.
 * A page painter starts with Backdrop, which creates the SpritePainter, and then lays characters,
 * buttons and hints over it; later shapes cover earlier ones, so the order of calls decides what
 * lies in front. Positions are fixed pixel numbers chosen for the 800 × 450 canvas, so changing
 * Width or Height does not move or scale what the pages place.
 */
using System.Numerics;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Ui.Home;

/// <summary>
/// The six pictures of the settings panel, "Texture/Simple_1" to "Texture/Complex_3", painted at 800 × 450
/// pixels: little wobbly characters doing what the page's controls do, next to the on-screen buttons (and arrow
/// keys) that make them do it. Simple pages: moving, punching and headbutting, grabbing and lifting. Complex
/// pages: each hand on its own, lifting with one or both hands, crouching and jumping.
/// </summary>
public static class TutorialPictures
{
    public const string Folder = "Texture/";
    public const string SimplePrefix = "Simple_";
    public const string ComplexPrefix = "Complex_";
    /// <summary>
    /// All is written out by hand and not built from this number, so a new page needs a change in
    /// both places.
    /// </summary>
    public const int PageCount = 3;
    public const int Width = 800;
    public const int Height = 450;

    /// <summary>
    /// The y of the grass's top edge, where standing characters put their feet; 90 pixels of grass
    /// remain below it.
    /// </summary>
    const float Ground = 360f;
    static readonly Color Hero = new(1f, 0.55f, 0.25f);
    static readonly Color Rival = new(0.45f, 0.55f, 0.95f);
    static readonly Color Ink = new(0.16f, 0.2f, 0.3f);
    static readonly Color Accent = new(1f, 0.84f, 0.2f);
    /// <summary>
    /// This colour and RightHand each paint an arm together with the button that belongs to it,
    /// which is how the complex pages show which button moves which hand.
    /// </summary>
    static readonly Color LeftHand = new(0.25f, 0.75f, 0.95f);
    static readonly Color RightHand = new(1f, 0.42f, 0.55f);
    static readonly Color Faint = new(1f, 1f, 1f, 0.75f);
    /// <summary>
    /// Read and written only inside Get's lock. Entries are never removed, so a picture lives as
    /// long as the process.
    /// </summary>
    static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    /// <summary>Resource path of a page: the scheme prefix ("Simple_" or "Complex_") and the page number.</summary>
    public static string PathOf(string prefix, int page) => Folder + prefix + page.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every page's path with its painter, in page order.</summary>
    public static IReadOnlyList<(string path, Func<SpritePainter> paint)> All { get; } =
    [
        (PathOf(SimplePrefix, 1), SimpleMove),
        (PathOf(SimplePrefix, 2), SimplePunch),
        (PathOf(SimplePrefix, 3), SimpleGrab),
        (PathOf(ComplexPrefix, 1), ComplexHands),
        (PathOf(ComplexPrefix, 2), ComplexLift),
        (PathOf(ComplexPrefix, 3), ComplexCrouch),
    ];

    /// <summary>The picture at a path of <see cref="All"/> (painted once), or null for any other path.</summary>
    public static Sprite? Get(string path)
    {
        // Only paths listed in All get past this search, so an unknown path neither paints nor
        // adds anything to Made.
        foreach (var (p, paint) in All)
        {
            if (p != path) continue;
            lock (Made)
            {
                // Painting happens inside the lock, so two threads asking for the same page cannot
                // both paint it; a request for another page waits meanwhile. If a painter throws,
                // nothing is stored and the next call tries again.
                if (!Made.TryGetValue(path, out var sprite)) Made[path] = sprite = paint().ToSprite(path);
                return sprite;
            }
        }
        return null;
    }

    // ---- pages ----

    static SpritePainter SimpleMove()
    {
        var p = Backdrop(new Color(0.62f, 0.85f, 1f));
        // The stick's direction and the lit key below must agree: (1, 0) is right, and so is key
        // 3.
        Joystick(p, 130, 300, towards: new Vector2(1f, 0f));
        Wobbler(p, 420, Ground, 1f, Hero, Pose.Run);
        SpeedLines(p, 330, Ground - 120);
        // The head's base at 546 lies before the shaft's end at 550, so the two overlap without a
        // gap.
        p.Line(470, 130, 550, 130, 10, Ink).ArrowHead(546, 130, 580, 130, 34, Ink);
        ArrowKeys(p, 680, 300, highlight: 3);
        return p;
    }

    /// <summary>
    /// The hero's fist lands at (360, 228): chest x 260, shoulder 22 further, reach 78 more. The
    /// burst is centred close to it at (348, 215) and drawn after both characters, so it covers
    /// fist and rival. Moving either character means moving the burst too.
    /// </summary>
    static SpritePainter SimplePunch()
    {
        var p = Backdrop(new Color(1f, 0.86f, 0.7f));
        Wobbler(p, 250, Ground, 1f, Hero, Pose.Punch);
        Wobbler(p, 410, Ground, 1f, Rival, Pose.Hit, facing: -1f);
        Burst(p, 348, 215, 34, Accent);
        RoundButton(p, 640, 150, 62, IconRed, Symbol.Fist);
        RoundButton(p, 700, 310, 54, IconOrange, Symbol.Head);
        return p;
    }

    static SpritePainter SimpleGrab()
    {
        var p = Backdrop(new Color(0.74f, 0.94f, 0.76f));
        // Lift puts the hands at x 270 and 330, y 156, just above the top of the head at 160. The
        // rival is centred on the same x of 300 and must move with the hero.
        Wobbler(p, 300, Ground, 1f, Hero, Pose.Lift);
        HeldWobbler(p, 300, 110, Rival);
        p.Line(130, 150, 130, 80, 10, Ink).ArrowHead(130, 84, 130, 50, 34, Ink);
        RoundButton(p, 560, 140, 52, IconGreen, Symbol.Hand);
        RoundButton(p, 690, 170, 52, IconBlue, Symbol.Up);
        RoundButton(p, 620, 310, 52, IconPurple, Symbol.Down);
        return p;
    }

    static SpritePainter ComplexHands()
    {
        var p = Backdrop(new Color(0.86f, 0.8f, 1f));
        Wobbler(p, 330, Ground, 1.15f, Hero, Pose.Reach, leftArm: LeftHand, rightArm: RightHand);
        RoundButton(p, 110, 170, 56, LeftHand, Symbol.Hand);
        RoundButton(p, 600, 170, 56, RightHand, Symbol.Hand);
        // The dots start just outside the button rims, at 110 + 56 = 166 on the left and 600 - 56
        // = 544 on the right, and run inwards towards the arm of the same colour.
        Dots(p, new Vector2(170, 175), new Vector2(255, 215), LeftHand);
        Dots(p, new Vector2(540, 175), new Vector2(420, 215), RightHand);
        RoundButton(p, 700, 330, 42, IconPurple, Symbol.Down);
        return p;
    }

    static SpritePainter ComplexLift()
    {
        var p = Backdrop(new Color(0.7f, 0.9f, 0.95f));
        Wobbler(p, 300, Ground, 1f, Hero, Pose.Lift, leftArm: LeftHand, rightArm: RightHand);
        // The crate spans x 236 to 364, centred on the character at 300, and the darker line runs
        // through its middle at y 50 + 37 = 87.
        p.RoundRect(236, 50, 128, 74, 10, new Color(0.78f, 0.55f, 0.32f));
        p.Line(250, 87, 350, 87, 6, new Color(0.6f, 0.4f, 0.22f));
        RoundButton(p, 540, 300, 46, LeftHand, Symbol.Up);
        RoundButton(p, 640, 230, 56, IconBlue, Symbol.DoubleUp);
        RoundButton(p, 740, 300, 46, RightHand, Symbol.Up);
        return p;
    }

    static SpritePainter ComplexCrouch()
    {
        var p = Backdrop(new Color(1f, 0.9f, 0.75f));
        // The same character appears twice, crouching at x 200 and then in the air at x 470 with
        // its feet 120 above the ground.
        Wobbler(p, 200, Ground, 1f, Hero, Pose.Crouch);
        // Angles run clockwise with y down, so 270 degrees is the top: 195 to 335 passes over it
        // and peaks at y 340 - 130 = 210. Drawn before the jumping figure, the arc passes behind
        // it.
        p.Arc(420, Ground - 20, 130, 8, 195, 335, new Color(0.16f, 0.2f, 0.3f, 0.5f));
        Wobbler(p, 470, Ground - 120, 0.9f, Hero, Pose.Jump);
        RoundButton(p, 650, 140, 54, IconOrange, Symbol.Head);
        p.Ring(650, 140, 68, 7, new Color(1f, 1f, 1f, 0.9f));
        // Covers 240 of the white ring's 360 degrees, clockwise from the top. Centre, radius and
        // thickness must equal the ring's for the dark part to lie exactly on it.
        p.Arc(650, 140, 68, 7, -90, 150, Ink);
        RoundButton(p, 690, 320, 54, IconGreen, Symbol.Up);
        return p;
    }

    // ---- parts ----

    static readonly Color IconRed = new(0.93f, 0.3f, 0.32f);
    /// <summary>
    /// These icon colours are initialised after All, which does no harm because All only stores the
    /// painters; they run from Get, once the static fields are set.
    /// </summary>
    static readonly Color IconOrange = new(1f, 0.6f, 0.16f);
    static readonly Color IconGreen = new(0.27f, 0.72f, 0.4f);
    static readonly Color IconBlue = new(0.24f, 0.56f, 0.96f);
    static readonly Color IconPurple = new(0.6f, 0.4f, 0.92f);

    static SpritePainter Backdrop(Color sky)
    {
        // Each call makes a new canvas, so pages share no pixels.
        var p = new SpritePainter(Width, Height);
        p.VerticalGradient(sky, Color.Lerp(sky, Color.White, 0.55f));
        p.Circle(120, 70, 40, Faint).Circle(165, 60, 50, Faint).Circle(210, 75, 36, Faint);
        p.Circle(560, 50, 30, Faint).Circle(600, 42, 40, Faint).Circle(640, 55, 28, Faint);
        // The grass reaches 20 pixels past the sides and the bottom, and Shape clips the excess.
        // The darker strip must come second, or the grass would hide it.
        p.RoundRect(-20, Ground, Width + 40, Height - Ground + 20, 0, new Color(0.45f, 0.75f, 0.4f));
        p.RoundRect(-20, Ground, Width + 40, 10, 0, new Color(0.35f, 0.62f, 0.32f));
        return p;
    }

    /// <summary>
    /// Wobbler's switches send a pose without its own case to the standing feet and hands, so a new
    /// pose compiles but needs entries there to look different.
    /// </summary>
    enum Pose { Stand, Run, Punch, Hit, Lift, Reach, Crouch, Jump }

    /// <summary>A soft round character standing with its feet at (x, feetY), facing right (or left for -1).</summary>
    static void Wobbler(SpritePainter p, float x, float feetY, float s, Color body, Pose pose,
        float facing = 1f, Color? leftArm = null, Color? rightArm = null)
    {
        float f = facing;
        // Crouching lowers hip, chest and head while the feet stay put, which shortens the legs.
        // With feetY 360 and s 1 the hip drops from y 290 to 330.
        float crouch = pose == Pose.Crouch ? 40f * s : 0f;
        // Positive values lean the way the character faces. A struck character leans back: -14
        // with facing -1 gives +14, to the right.
        float lean = pose switch { Pose.Run => 18f, Pose.Punch => 10f, Pose.Hit => -14f, Pose.Crouch => 8f, _ => 0f } * s * f;
        var hip = new Vector2(x, feetY - 70f * s + crouch);
        var chest = new Vector2(x + lean, feetY - 130f * s + crouch);
        // The head moves 1.4 times as far as the chest, so the upper body tilts along a line from
        // the hip instead of sliding sideways.
        var headAt = new Vector2(x + lean * 1.4f, feetY - 170f * s + crouch);
        var dark = body * new Color(0.75f, 0.75f, 0.75f);

        // Legs first so the body covers their tops.
        (Vector2 l, Vector2 r) feet = pose switch
        {
            Pose.Run => (new(x - 34f * s * f, feetY - 6f * s), new(x + 30f * s * f, feetY - 22f * s)),
            Pose.Jump => (new(x - 24f * s, feetY - 10f * s), new(x + 24f * s, feetY - 24f * s)),
            Pose.Crouch => (new(x - 30f * s, feetY), new(x + 30f * s, feetY)),
            _ => (new(x - 18f * s, feetY), new(x + 18f * s, feetY)),
        };
        p.Line(hip.X - 12f * s, hip.Y, feet.l.X, feet.l.Y, 20f * s, dark);
        p.Line(hip.X + 12f * s, hip.Y, feet.r.X, feet.r.Y, 20f * s, dark);
        p.Circle(feet.l.X, feet.l.Y, 12f * s, Ink).Circle(feet.r.X, feet.r.Y, 12f * s, Ink);

        // A stroke 58 wide with round ends makes the torso; its ends reach 29 beyond hip and chest
        // at s 1.
        p.Line(hip.X, hip.Y, chest.X, chest.Y, 58f * s, body);

        // Left and right here mean sides of the picture, whichever way the character faces.
        var shoulderL = chest + new Vector2(-22f * s, 4f * s);
        var shoulderR = chest + new Vector2(22f * s, 4f * s);
        (Vector2 l, Vector2 r) hands = pose switch
        {
            Pose.Run => (shoulderL + new Vector2(-28f * f, 34f) * s, shoulderR + new Vector2(30f * f, -10f) * s),
            Pose.Punch => (shoulderL + new Vector2(-10f, 44f) * s, shoulderR + new Vector2(78f, -6f) * s),
            Pose.Hit => (shoulderL + new Vector2(-30f, -40f) * s, shoulderR + new Vector2(20f, -46f) * s),
            Pose.Lift => (shoulderL + new Vector2(-8f, -78f) * s, shoulderR + new Vector2(8f, -78f) * s),
            Pose.Reach => (shoulderL + new Vector2(-56f, -30f) * s, shoulderR + new Vector2(56f, -30f) * s),
            Pose.Crouch => (shoulderL + new Vector2(-20f, 40f) * s, shoulderR + new Vector2(26f, 36f) * s),
            Pose.Jump => (shoulderL + new Vector2(-30f, -50f) * s, shoulderR + new Vector2(30f, -50f) * s),
            _ => (shoulderL + new Vector2(-14f, 50f) * s, shoulderR + new Vector2(14f, 50f) * s),
        };
        // Mirrors the pose about the chest and swaps the hands, so each arm still starts at the
        // shoulder on its own side. For Hit at x 410, s 1, the chest is at 424 and the hands at
        // 372 and 466; the new left hand is 848 - 466 = 382 and the right 848 - 372 = 476, each
        // taking the other's height.
        if (f < 0f) hands = (new Vector2(2f * chest.X - hands.r.X, hands.r.Y), new Vector2(2f * chest.X - hands.l.X, hands.l.Y));
        var lArm = leftArm ?? dark;
        var rArm = rightArm ?? dark;
        p.Line(shoulderL.X, shoulderL.Y, hands.l.X, hands.l.Y, 16f * s, lArm).Circle(hands.l.X, hands.l.Y, 12f * s, lArm);
        p.Line(shoulderR.X, shoulderR.Y, hands.r.X, hands.r.Y, 16f * s, rArm).Circle(hands.r.X, hands.r.Y, 12f * s, rArm);

        // Comes after the arms, so the head covers them where they overlap, as with raised hands.
        p.Circle(headAt.X, headAt.Y, 30f * s, body * new Color(1.08f, 1.08f, 1.08f));
        float eye = pose == Pose.Hit ? 0f : 1f;
        // Shifting the eyes 10 units towards the facing side is what makes the round head look
        // left or right.
        var eyes = headAt + new Vector2(10f * s * f, -4f * s);
        // Open eyes are two dots; a struck character gets one flat cross of two strokes instead.
        if (eye > 0f) p.Circle(eyes.X - 6f * s, eyes.Y, 4.5f * s, Ink).Circle(eyes.X + 8f * s, eyes.Y, 4.5f * s, Ink);
        else p.Line(eyes.X - 10f * s, eyes.Y - 4f * s, eyes.X + 12f * s, eyes.Y + 4f * s, 4f * s, Ink).Line(eyes.X - 10f * s, eyes.Y + 4f * s, eyes.X + 12f * s, eyes.Y - 4f * s, 4f * s, Ink);
    }

    /// <summary>A character carried flat overhead, its middle at (x, y).</summary>
    static void HeldWobbler(SpritePainter p, float x, float y, Color body)
    {
        // Unlike Wobbler this has no scale: the body lies with legs to the left and head to the
        // right, in fixed pixels. At x 300 it spans roughly 187 to 404.
        var dark = body * new Color(0.75f, 0.75f, 0.75f);
        p.Line(x - 60, y + 8, x - 104, y + 30, 18, dark).Line(x - 60, y - 2, x - 100, y - 10, 18, dark);
        p.Line(x - 60, y, x + 40, y, 56, body);
        p.Line(x + 20, y + 20, x + 40, y + 44, 14, dark).Line(x - 10, y + 20, x - 26, y + 44, 14, dark);
        p.Circle(x + 76, y - 4, 28, body * new Color(1.08f, 1.08f, 1.08f));
        p.Circle(x + 84, y - 10, 4.5f, Ink).Circle(x + 96, y - 10, 4.5f, Ink);
    }

    enum Symbol { Fist, Head, Hand, Up, DoubleUp, Down }

    /// <summary>An on-screen button as the match shows it: a disc with a lip and a white symbol.</summary>
    static void RoundButton(SpritePainter p, float cx, float cy, float r, Color colour, Symbol symbol)
    {
        var white = Color.White;
        // The darker disc sits lower by 12% of the radius, so only a crescent of it shows below
        // the button; it must be drawn first.
        p.Circle(cx, cy + r * 0.12f, r, colour * new Color(0.7f, 0.7f, 0.7f));
        p.Circle(cx, cy, r, colour);
        // Symbols are laid out for a radius of 60 and scaled from there: a button of radius 42
        // gives k 0.7, so a 12-unit shaft is drawn 8.4 pixels wide.
        float k = r / 60f;
        switch (symbol)
        {
            case Symbol.Fist:
                p.RoundRect(cx - 26 * k, cy - 16 * k, 48 * k, 38 * k, 12 * k, white);
                // Knuckles stand 11 units apart with a radius of 7, so they overlap into one bumpy
                // edge.
                for (int i = 0; i < 4; i++) p.Circle(cx - 18 * k + i * 11 * k, cy - 18 * k, 7 * k, white);
                p.RoundRect(cx + 14 * k, cy - 6 * k, 18 * k, 14 * k, 6 * k, white);
                break;
            case Symbol.Head:
                p.Circle(cx + 6 * k, cy, 22 * k, white);
                p.Line(cx - 36 * k, cy - 12 * k, cx - 22 * k, cy - 12 * k, 6 * k, white);
                p.Line(cx - 40 * k, cy + 2 * k, cx - 24 * k, cy + 2 * k, 6 * k, white);
                p.Line(cx - 36 * k, cy + 16 * k, cx - 22 * k, cy + 16 * k, 6 * k, white);
                break;
            case Symbol.Hand:
                p.RoundRect(cx - 20 * k, cy - 6 * k, 40 * k, 34 * k, 12 * k, white);
                // Fingers are 8 wide and 10 apart, leaving a gap of 2 units that keeps them
                // distinct.
                for (int i = 0; i < 4; i++) p.Line(cx - 15 * k + i * 10 * k, cy - 2 * k, cx - 15 * k + i * 10 * k, cy - 28 * k, 8 * k, white);
                p.Line(cx - 20 * k, cy + 8 * k, cx - 32 * k, cy - 6 * k, 8 * k, white);
                break;
            case Symbol.Up:
                // The shaft's round end reaches y -12, inside the head that runs from -2 to -32,
                // so no seam shows. Down mirrors these numbers; change both together.
                p.Line(cx, cy + 26 * k, cx, cy - 6 * k, 12 * k, white).ArrowHead(cx, cy - 2 * k, cx, cy - 32 * k, 44 * k, white);
                break;
            case Symbol.DoubleUp:
                p.Line(cx - 14 * k, cy + 26 * k, cx - 14 * k, cy - 4 * k, 10 * k, white).ArrowHead(cx - 14 * k, cy, cx - 14 * k, cy - 28 * k, 32 * k, white);
                p.Line(cx + 14 * k, cy + 26 * k, cx + 14 * k, cy - 4 * k, 10 * k, white).ArrowHead(cx + 14 * k, cy, cx + 14 * k, cy - 28 * k, 32 * k, white);
                break;
            case Symbol.Down:
                p.Line(cx, cy - 26 * k, cx, cy + 6 * k, 12 * k, white).ArrowHead(cx, cy + 2 * k, cx, cy + 32 * k, 44 * k, white);
                break;
        }
    }

    /// <summary>The on-screen stick pushed in a direction (x right, y up), with a hint arrow.</summary>
    static void Joystick(SpritePainter p, float cx, float cy, Vector2 towards)
    {
        p.Circle(cx, cy, 86, new Color(1f, 1f, 1f, 0.55f)).Ring(cx, cy, 86, 5, new Color(1f, 1f, 1f, 0.9f));
        // Picture y grows downwards, so the upward y is subtracted. The direction should have
        // length 1: the knob then moves 40 and its rim reaches 40 + 38 = 78, inside the disc of
        // 86. A zero vector centres the knob and draws no hint, since ArrowHead skips a base equal
        // to its tip.
        var knob = new Vector2(cx + towards.X * 40, cy - towards.Y * 40);
        p.Circle(knob.X, knob.Y + 5, 38, new Color(0f, 0f, 0f, 0.15f)).Circle(knob.X, knob.Y, 38, Color.White);
        p.ArrowHead(cx + towards.X * 94, cy - towards.Y * 94, cx + towards.X * 122, cy - towards.Y * 122, 30, Ink);
    }

    /// <summary>Four arrow keys, one of them (0 up, 1 left, 2 down, 3 right) lit.</summary>
    static void ArrowKeys(SpritePainter p, float cx, float cy, int highlight)
    {
        // Both arrays use the order of the highlight index and must stay in step. The down key
        // sits at (cx, cy) itself, with the others 58 away; a highlight outside 0 to 3 lights no
        // key.
        var places = new[] { new Vector2(0, -58), new Vector2(-58, 0), new Vector2(0, 0), new Vector2(58, 0) };
        var pointing = new[] { new Vector2(0, -1), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(1, 0) };
        for (int i = 0; i < 4; i++)
        {
            var c = new Vector2(cx, cy) + places[i];
            p.RoundRect(c.X - 25, c.Y - 22, 50, 50, 9, new Color(0.55f, 0.6f, 0.68f));
            // The cap ends 5 pixels above the grey base, which leaves a visible front edge. Its
            // middle is at c.Y - 1, hence the -1 in the arrow's coordinates.
            p.RoundRect(c.X - 25, c.Y - 25, 50, 48, 9, i == highlight ? Accent : Color.White);
            var d = pointing[i];
            p.ArrowHead(c.X - d.X * 9, c.Y - d.Y * 9 - 1, c.X + d.X * 11, c.Y + d.Y * 11 - 1, 22, Ink);
        }
    }

    static void SpeedLines(SpritePainter p, float x, float y)
    {
        var c = new Color(1f, 1f, 1f, 0.9f);
        // The strokes end 20 to 26 pixels left of x, so x marks the space behind the runner and
        // not the middle of the lines.
        p.Line(x - 60, y, x - 20, y, 7, c).Line(x - 76, y + 30, x - 26, y + 30, 7, c).Line(x - 56, y + 60, x - 22, y + 60, 7, c);
    }

    static void Burst(SpritePainter p, float cx, float cy, float r, Color colour)
    {
        // The larger, tinted star goes first and shows as a rim around the second. Both have 8
        // tips starting straight up, so the tips line up; for r 34 they reach 40.8 and 34.
        p.Star(cx, cy, r * 1.2f, r * 0.55f, 8, colour * new Color(0.95f, 0.6f, 0.2f));
        p.Star(cx, cy, r, r * 0.45f, 8, colour);
    }

    static void Dots(SpritePainter p, Vector2 from, Vector2 to, Color colour)
    {
        // Five dots, with both end points included. Dividing by 4f matters: integer division would
        // put the first four on the same spot.
        for (int i = 0; i <= 4; i++) { var d = Vector2.Lerp(from, to, i / 4f); p.Circle(d.X, d.Y, 6, colour); }
    }
}
