/*
 * Assembles the home scene from code: first the lobby object, then the 3D stage with its backdrop,
 * camera and light, then the canvas with its groups of widgets, and the panels over them. Build
 * runs these steps in an order that matters: the home manager is switched on only when the widgets
 * exist, and the layout adapter is made last. Widgets carry names from HomeWidgetNames and most
 * groups carry an adapter tag; no handlers are attached here. Stage heights are all measured down
 * or up from StageTop, so the set follows the character's position.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Network;
using Wobbleton.Game.Profile;
using Wobbleton.Game.Ui.Home;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>
/// The home scene "MG_Home": a round stage in a sunny backdrop where the home controller puts the player's
/// character, the home screen over it (coins and best time at the top left, the title, the switches and panel
/// buttons at the top right, the player card on the left, the free-coins offer on the right, the skin arrows beside
/// the character, the play buttons at the bottom) and its panels. Screen elements are laid out on a 1920 × 1080
/// canvas and carry the layout adapter's tags. World metres for the stage; the character stands at
/// <see cref="UIHomeManager.CharacterPosition"/> facing +z, towards the camera.
/// </summary>
public static class HomeScene
{
    /// <summary>
    /// Layer shared by the stage and the floor, the two objects here that have colliders.
    /// </summary>
    public const string GroundLayerName = "Ground";
    public static readonly Color Sky = new(0.58f, 0.8f, 0.97f);
    /// <summary>Top of the stage: where the character's feet stand, world metres.</summary>
    public static float StageTop => UIHomeManager.CharacterPosition.Y;
    /// <summary>
    /// Meshes and the collider take full widths, so this is doubled where it is used: the stage is
    /// 1.7 m across.
    /// </summary>
    public const float StageRadius = 0.85f;
    /// <summary>
    /// Measured downwards from StageTop: changing it lowers the floor, bushes and hills and leaves
    /// the character's feet where they are.
    /// </summary>
    public const float StageHeight = 0.3f;
    /// <summary>
    /// Shares its x with the target, so the camera looks straight along -z with no sideways turn.
    /// It drops 1.1 m over 6.9 m, a downward tilt of about 9 degrees.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(-0.3f, 1.3f, 8.7f);
    public static readonly Vector3 CameraTarget = new(-0.3f, 0.2f, 1.8f);

    /// <summary>
    /// Builds everything once, in a fixed order. The panels come after the other screen groups so
    /// that their shades cover them.
    /// </summary>
    public static void Build()
    {
        // The lobby lives with the home screen: coming home ends a finished match's connection.
        new GameObject("LobbyManager").AddComponent<LobbyManager>();
        BuildStage();
        var canvas = UIBuilder.CreateCanvas().Transform;
        BuildTopBar(canvas);
        BuildPlayerCard(canvas);
        BuildRewardOffer(canvas);
        BuildSkinPicker(canvas);
        BuildPlayButtons(canvas);
        BuildFooter(canvas);
        HomePanels.Build(canvas);

        // Created inactive so that adding the component does not yet set it going; it is switched
        // on one step later, when the canvas, the widgets and the panels are all in place for it
        // to find.
        var home = new GameObject(nameof(UIHomeManager), active: false);
        home.AddComponent<UIHomeManager>();
        home.SetActive(true);
        // Last: the adapter collects the tagged elements when it is made.
        new GameObject(nameof(UIAdapter)).AddComponent<UIAdapter>();
    }

    // ---- the 3D stage ----

    static void BuildStage()
    {
        int ground = Layers.Define(GroundLayerName);
        // The middle of the stage's top face, not of its body. Everything in the backdrop is
        // placed relative to this point.
        var centre = new Vector3(UIHomeManager.CharacterPosition.X, StageTop, UIHomeManager.CharacterPosition.Z);

        var stage = new GameObject("Stage") { Layer = ground };
        // Lowered by half the height, so a stage 0.3 m high has its middle 0.15 m down and its top
        // face exactly at the character's feet.
        stage.Transform.Position = centre - new Vector3(0f, StageHeight / 2f, 0f);
        // The collider is the square around the round stage: its corners reach about 1.2 m from
        // the middle, while the drawn disc ends at 0.85 m.
        stage.AddComponent(new BoxCollider { Size = new Vector3(StageRadius * 2f, StageHeight, StageRadius * 2f) });
        stage.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Cylinder, Size = new Vector3(StageRadius * 2f, StageHeight, StageRadius * 2f), Color = new Color(1f, 0.93f, 0.78f), CastShadows = false });
        // A band 6% wider than the stage, so it stands out by about 5 cm. Its offset and lower
        // height keep its top about 16 cm under the stage's top face, so it shows only round the
        // side.
        var rim = new GameObject("Stage Rim", stage.Transform);
        rim.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Cylinder, Size = new Vector3(StageRadius * 2.12f, StageHeight * 0.55f, StageRadius * 2.12f), Offset = new Vector3(0f, -StageHeight * 0.3f, 0f), Color = new Color(1f, 0.55f, 0.3f), CastShadows = false });
        // Catches the character's blob shadow: the renderer draws shadows on flat tops only.
        var top = new GameObject("Stage Top", stage.Transform);
        // Local to the stage, whose origin is its middle: half the height reaches the top face,
        // and 2 mm more keeps the two surfaces from flickering through each other.
        top.Transform.LocalPosition = new Vector3(0f, StageHeight / 2f + 0.002f, 0f);
        // A square of 1.19 m has corners 0.84 m from the middle, just inside the 0.85 m radius.
        // With a factor much above 1.4 the corners would stick out over the edge. The colour
        // matches the stage so that the square does not show.
        top.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Plane, Size = new Vector3(StageRadius * 1.4f, 1f, StageRadius * 1.4f), Color = new Color(1f, 0.93f, 0.78f), CastShadows = false });

        var floor = new GameObject("Ground") { Layer = ground };
        // The box is 1 m thick, so lowering its middle by the stage height plus 0.5 puts its upper
        // face level with the underside of the stage.
        floor.Transform.Position = centre - new Vector3(0f, StageHeight + 0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f) });
        floor.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(60f, 1f, 60f), Color = new Color(0.55f, 0.82f, 0.5f), CastShadows = false });

        foreach (var (x, z, size, colour) in Bushes)
        {
            var bush = new GameObject("Bush");
            // The middle is 0.3 of the size above the floor while the half height is 0.4, so each
            // bush sinks in by a tenth of its size: one of 1.6 m goes 0.16 m into the ground and
            // does not seem to balance on a point.
            bush.Transform.Position = new Vector3(centre.X + x, centre.Y - StageHeight + size * 0.3f, centre.Z + z);
            bush.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Sphere, Size = new Vector3(size, size * 0.8f, size), Color = colour, CastShadows = false });
        }

        foreach (var (x, z, width, height, colour) in Hills)
        {
            var hill = new GameObject("Hill");
            // Centred at floor level, so a hill rises by only half its listed height: 9 gives 4.5
            // m.
            hill.Transform.Position = new Vector3(centre.X + x, centre.Y - StageHeight, centre.Z + z);
            hill.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Sphere, Size = new Vector3(width, height, width * 0.6f), Color = colour, CastShadows = false });
        }
        foreach (var (x, y, z, size) in Clouds)
        {
            var cloud = new GameObject("Cloud");
            // Unlike bushes and hills, the height counts from the stage top, not from the floor.
            cloud.Transform.Position = new Vector3(centre.X + x, centre.Y + y, centre.Z + z);
            // Unlit, so the clouds stay plain white with no shaded underside.
            cloud.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Sphere, Size = new Vector3(size * 2.2f, size, size), Color = new Color(1f, 1f, 1f, 1f), Unlit = true, CastShadows = false });
        }

        // Set up without the CameraFollow that SceneView.CameraAndLight adds, so the view stays
        // where it is put.
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = MathUtil.LookRotation(CameraTarget - CameraPosition, Vector3.UnitY);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 36f;
        cam.BackgroundColor = Sky;
        cam.MakeMain();

        var light = new GameObject("Light");
        // The light travels down and towards -z, away from the camera, so it falls on the front of
        // the character, which faces +z.
        light.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.4f, -1f, -0.6f), Vector3.UnitY);
        light.AddComponent(new DirectionalLight { Ambient = new Color(0.55f, 0.57f, 0.62f) });
    }

    /// <summary>Round bushes behind the stage (metres from the stage centre), so the stage does not float in an empty field.</summary>
    static readonly (float x, float z, float size, Color colour)[] Bushes =
    [
        (-3.2f, -3.5f, 1.6f, new Color(0.36f, 0.7f, 0.38f)),
        (-1.9f, -4.4f, 1.2f, new Color(0.42f, 0.76f, 0.4f)),
        (2.6f, -3.8f, 1.8f, new Color(0.36f, 0.7f, 0.38f)),
        (3.9f, -2.6f, 1.1f, new Color(0.42f, 0.76f, 0.4f)),
        (0.6f, -6f, 1.4f, new Color(0.32f, 0.64f, 0.36f)),
    ];

    /// <summary>Far hills along the horizon (metres from the stage centre), softening the line between field and sky.</summary>
    static readonly (float x, float z, float width, float height, Color colour)[] Hills =
    [
        (-22f, -38f, 30f, 9f, new Color(0.47f, 0.74f, 0.46f)),
        (4f, -44f, 36f, 11f, new Color(0.43f, 0.7f, 0.44f)),
        (28f, -36f, 28f, 8f, new Color(0.47f, 0.74f, 0.46f)),
    ];

    /// <summary>Clouds high behind the stage (metres from the stage centre; y above the stage top).</summary>
    static readonly (float x, float y, float z, float size)[] Clouds =
    [
        (-14f, 6.4f, -40f, 3.2f), (-9f, 7.4f, -42f, 2.4f), (12f, 7f, -40f, 3f), (17f, 6f, -38f, 2.2f),
    ];

    // ---- the screen ----

    static GameObject Tagged(Transform canvas, string name, string tag, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = HomeStyle.Node(canvas, name, anchor, position, size);
        // The tag must be on the node before UIAdapter is made, because the adapter collects the
        // tagged elements at that moment.
        node.Tag = tag;
        return node;
    }

    static void BuildTopBar(Transform canvas)
    {
        var topLeft = Tagged(canvas, "TopLeft", UIAdapter.TopLeftTag, new Vector2(0f, 1f), new Vector2(40f, -34f), new Vector2(440f, 200f));
        // The coin count and the time are only starting texts, reached later through the names
        // CoinText and ScoreText.
        HomeStyle.Badge(topLeft.Transform, "Badge (Coin)", HomeIcons.Coin, CoinText, "0", new Vector2(0f, 1f), new Vector2(16f, -8f), new Vector2(330f, 80f));
        HomeStyle.Badge(topLeft.Transform, "Badge (BestTime)", HomeIcons.Clock, ScoreText, "00:00:00", new Vector2(0f, 1f), new Vector2(16f, -110f), new Vector2(400f, 80f));
        // Lies over the right end of the best-time badge: the badge runs from x 16 to 416, the
        // label from 300 to 400. It is a sibling of the badge, so it has to be created after it to
        // be drawn on top.
        var best = HomeStyle.Label(topLeft.Transform, "Text (BestLabel)", "BEST", 28f, HomeStyle.Yellow, TextAnchor.MiddleRight);
        best.Rect.Place(new Vector2(0f, 1f), new Vector2(300f, -110f), new Vector2(100f, 80f));

        var top = Tagged(canvas, "Top", UIAdapter.TopTag, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(900f, 170f));
        HomeStyle.ShadowLabel(top.Transform, TitleText, "Wobbleton", 128f, Color.White, new Color(0.14f, 0.3f, 0.6f, 0.85f),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 170f));

        // Two rows, so that the title keeps its room on narrow screens.
        const float icon = 104f, gap = 16f;
        // Sized to fit the grid exactly: 3 × 104 + 2 × 16 = 344 wide and 2 × 104 + 16 = 224 high.
        var topRight = Tagged(canvas, "TopRight", UIAdapter.TopRightTag, new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(3 * icon + 2 * gap, 2 * icon + gap));
        (string name, string sprite, int column, int row)[] icons =
        [
            (SoundButton, HomeIcons.SoundPath + HomeIcons.On, 0, 0), (VibratorButton, HomeIcons.VibrationPath + HomeIcons.On, 1, 0),
            (SettingButton, HomeIcons.Settings, 2, 0), (GdprButton, HomeIcons.Privacy, 1, 1), (RateButton, HomeIcons.Rate, 2, 1),
        ];
        // Each step is icon plus gap, 120 units, and rows go down, hence the minus sign: the rate
        // button at column 2, row 1 lands at (240, -120). The first cell of the second row stays
        // empty. A new button needs a free cell here, or a larger node above.
        foreach (var (name, sprite, column, row) in icons)
        {
            var button = HomeStyle.IconButton(topRight.Transform, name, sprite, icon);
            UIBuilder.RectOf(button.GameObject).Place(new Vector2(0f, 1f), new Vector2(column * (icon + gap), -row * (icon + gap)), new Vector2(icon, icon));
        }
    }

    static void BuildPlayerCard(Transform canvas)
    {
        var left = Tagged(canvas, "Left", UIAdapter.LeftTag, new Vector2(0f, 0.5f), new Vector2(100f, 10f), new Vector2(470f, 290f));
        var card = HomeStyle.Card(left.Transform, "Card (Player)", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470f, 290f), new Color(1f, 1f, 1f, 0.92f));
        HomeStyle.Label(card.Transform, "Text (PlayerHeader)", "YOUR WOBBLER", 32f, HomeStyle.SoftInk).Rect
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(420f, 46f));

        // Reaches 6 units beyond the flag on every side (132 × 92 at 20, -78 against 120 × 80 at
        // 26, -84) and is created first, so it shows as a border.
        var frame = UIBuilder.CreateImage(card.Transform, "Flag Frame", new Color(0.16f, 0.19f, 0.28f, 0.3f), HomeStyle.Rounded(new Vector2(132f, 92f), 12f));
        frame.Rect.Place(new Vector2(0f, 1f), new Vector2(20f, -78f), new Vector2(132f, 92f));
        // Decoration only: it must not take clicks.
        frame.RaycastTarget = false;
        // The flag image is itself the button that carries the CountryButton name. It starts
        // without a sprite, so the flag has to be set later.
        var flag = UIBuilder.CreateImage(card.Transform, CountryButton, Color.White, null);
        flag.Rect.Place(new Vector2(0f, 1f), new Vector2(26f, -84f), new Vector2(120f, 80f));
        flag.AddComponent<Button>();

        var nickname = HomeStyle.TextField(card.Transform, NicknameInput, "Your name", new Vector2(270f, 84f), 44f);
        // Limits what can be typed to 16 characters.
        nickname.CharacterLimit = 16;
        UIBuilder.RectOf(nickname.GameObject).Place(new Vector2(0f, 1f), new Vector2(172f, -82f), new Vector2(272f, 84f));

        HomeStyle.Label(card.Transform, "Text (PlayerHint)", "Click the flag or the name to change them", 28f, HomeStyle.SoftInk).Rect
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(430f, 90f));
    }

    static void BuildRewardOffer(Transform canvas)
    {
        var right = Tagged(canvas, "Right", UIAdapter.RightTag, new Vector2(1f, 0.5f), new Vector2(-130f, 10f), new Vector2(300f, 330f));
        // A button put together by hand, since it holds two pictures and two texts. The parts are
        // created from back to front: lip, face, then the pictures and texts.
        var offer = UIBuilder.CreateObject(RewardVideoButton, right.Transform);
        UIBuilder.RectOf(offer).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(290f, 250f));
        var size = new Vector2(290f, 250f);
        // Same size as the face but 10 units lower, so a darker strip shows beneath it and gives
        // the button its thickness.
        HomeStyle.RoundedFill(offer.Transform, "Lip", size, 40f, new Color(0.42f, 0.25f, 0.7f), new Vector2(0f, -10f));
        var face = HomeStyle.RoundedFill(offer.Transform, "Face", size, 40f, HomeIcons.Purple);
        var video = UIBuilder.CreateImage(offer.Transform, "Icon", Color.White, HomeIcons.Get(HomeIcons.Video));
        video.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(110f, 110f));
        // The pictures let the pointer through, so a click on them still reaches the button's
        // face.
        video.RaycastTarget = false;
        var coin = UIBuilder.CreateImage(offer.Transform, "Coin", Color.White, HomeIcons.Get(HomeIcons.Coin));
        coin.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-80f, 56f), new Vector2(70f, 70f));
        coin.RaycastTarget = false;
        HomeStyle.Label(offer.Transform, "Text (Reward)", "+" + UIHomeManager.HomeRewardCoins, 60f, Color.White, TextAnchor.MiddleLeft).Rect
            .Place(new Vector2(0.5f, 0f), new Vector2(40f, 56f), new Vector2(150f, 70f));
        HomeStyle.Label(offer.Transform, "Text (Free)", "FREE COINS", 30f, HomeStyle.Yellow).Rect
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(280f, 40f));
        // The object itself is given no image here, so the button is pointed at the face as its
        // graphic; the face therefore has to exist first.
        offer.AddComponent<Button>().TargetGraphic = face;

        // Hangs from the lower edge of the same tagged node, so it moves together with the offer.
        var board = HomeStyle.IconButton(right.Transform, LeaderboardButton, HomeIcons.Leaderboard, 100f);
        UIBuilder.RectOf(board.GameObject).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(100f, 100f));
    }

    static void BuildSkinPicker(Transform canvas)
    {
        // The arrows and the skin badge sit directly on the canvas without a tag, so the adapter
        // does not collect them and they keep their places around the character in the middle.
        var left = HomeStyle.IconButton(canvas, LeftSkinButton, HomeIcons.ArrowLeft, 130f);
        UIBuilder.RectOf(left.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, 10f), new Vector2(130f, 130f));
        var right = HomeStyle.IconButton(canvas, RightSkinButton, HomeIcons.ArrowRight, 130f);
        UIBuilder.RectOf(right.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 10f), new Vector2(130f, 130f));

        var pill = HomeStyle.Node(canvas, "Badge (Skin)", new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(230f, 62f));
        // The corner radius of 31 is half the height of 62, which makes the ends fully round.
        HomeStyle.RoundedFill(pill.Transform, "Face", new Vector2(230f, 62f), 31f, HomeStyle.BadgeColor);
        HomeStyle.Label(pill.Transform, SkinText, "1 / 39", 38f, Color.White).Rect.Stretch();
    }

    static void BuildPlayButtons(Transform canvas)
    {
        var bottom = Tagged(canvas, "Bottom", UIAdapter.BottomTag, new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(1000f, 160f));
        // Two buttons 470 wide at -255 and 255 leave 40 between them and 10 at each end of the
        // 1000-wide node.
        var play = HomeStyle.ChunkyButton(bottom.Transform, PlayButton, "PLAY", HomeStyle.Yellow, new Vector2(470f, 150f), 76f, HomeIcons.Play, HomeStyle.Ink, 44f);
        UIBuilder.RectOf(play.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(-255f, 0f), new Vector2(470f, 150f));
        var online = HomeStyle.ChunkyButton(bottom.Transform, MultiplayButton, "ONLINE", HomeIcons.Green, new Vector2(470f, 150f), 70f, HomeIcons.Online, null, 44f);
        UIBuilder.RectOf(online.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(255f, 0f), new Vector2(470f, 150f));

        // A child of the online button, so it moves and hides with it, yet its own name lets it be
        // switched separately. The positive offset pushes it out over the button's upper right
        // corner.
        var soon = HomeStyle.Node(online.Transform, MultiplaySoonBadge, new Vector2(1f, 1f), new Vector2(20f, 24f), new Vector2(150f, 54f));
        HomeStyle.RoundedFill(soon.Transform, "Face", new Vector2(150f, 54f), 27f, HomeIcons.Red);
        HomeStyle.Label(soon.Transform, "Text", "SOON", 32f, Color.White).Rect.Stretch();
    }

    /// <summary>
    /// The key hints start at y 222 because the play buttons' node ends at 48 + 160 = 208, which
    /// leaves 14 between them.
    /// </summary>
    static void BuildFooter(Transform canvas)
    {
        // Above the play buttons, which reach the left corner on narrow screens.
        var bottomLeft = Tagged(canvas, "BottomLeft", UIAdapter.BottomLeftTag, new Vector2(0f, 0f), new Vector2(40f, 222f), new Vector2(420f, 50f));
        var keys = HomeStyle.Label(bottomLeft.Transform, "Text (Keys)", "← → skins   ·   Enter play", 28f, new Color(0.12f, 0.2f, 0.35f, 0.8f), TextAnchor.MiddleLeft);
        keys.Rect.Stretch();
        // Keeps the hint on one line even where the text is wider than its node.
        keys.Wrap = false;
        var bottomRight = Tagged(canvas, "BottomRight", UIAdapter.BottomRightTag, new Vector2(1f, 0f), new Vector2(-40f, 22f), new Vector2(200f, 50f));
        var version = HomeStyle.Label(bottomRight.Transform, "Text (Version)", "v" + MGUserDataController.gameVersion, 28f, new Color(0.12f, 0.2f, 0.35f, 0.8f), TextAnchor.MiddleRight);
        version.Rect.Stretch();
    }
}
