/*
 * Builds the home screen's pop-up panels as children of the canvas that Build is given. Each
 * builder follows the same path: make a full-screen modal, lay a titled card on it, fill the card
 * through the small helpers, then hide the modal. No click handlers are attached here and no
 * widget is returned, so the names from HomeWidgetNames are what this code leaves behind for
 * others to find the widgets by. Children are drawn in the order they are created, both among the
 * panels and inside each card, so moving a line can change what covers what.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Ui.Home;
using static Wobbleton.Game.Ui.Home.HomeWidgetNames;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>
/// The home screen's panels, each a full-screen shade with a card in front, all hidden at first: settings with the
/// tutorial pages, the country picker, the rate prompt, the free-coins offer and its reward notice, the three
/// privacy pages and the matching overlay (later panels cover earlier ones). Canvas units of the 1920 × 1080 layout.
/// </summary>
public static class HomePanels
{
    /// <summary>
    /// Anchor for nearly everything on a card: positions given with it are offsets from the card's
    /// middle, with y pointing up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Face colour of the buttons that step back or aside (Later, Close, Back, Your data, and
    /// Cancel on the delete page), leaving the brighter colours to the main choices.
    /// </summary>
    static readonly Color Grey = new(0.66f, 0.7f, 0.78f);

    /// <summary>Captions of the simple scheme's pages, with the keys that do the same on a keyboard.</summary>
    public static readonly string[] SimpleCaptions =
    [
        "Move with the stick, or with W A S D or the arrow keys. Hold jump (Space) to sprint.",
        "Tap the fist to punch (F, or click the field) and the head to headbutt (G).",
        "Grab with the hand (E), lift with the arrow (R), and let go to throw (X).",
    ];

    /// <summary>Captions of the complex scheme's pages.</summary>
    public static readonly string[] ComplexCaptions =
    [
        "Each hand grabs on its own: the left hand (Q) and the right hand (E).",
        "Lift with the left hand (Z), the right hand (C), or both at once (R).",
        "Hold the headbutt (G) to crouch, then jump (Space). J jumps off a ledge you hang on.",
    ];

    /// <summary>
    /// Call it after the rest of the home screen is on the canvas, or the shades would lie beneath
    /// those elements. The consent, data and game data pages are built in that order so that each
    /// can lie over the one before it.
    /// </summary>
    public static void Build(Transform canvas)
    {
        BuildSettings(canvas);
        BuildCountryPicker(canvas);
        BuildRatePrompt(canvas);
        BuildRewardOffer(canvas);
        BuildRewardNotice(canvas);
        BuildConsentPage(canvas);
        BuildDataPage(canvas);
        BuildGameDataPage(canvas);
        BuildMatching(canvas);
    }

    /// <summary>
    /// Hands back the modal it was given, so a builder gets both handles from one nested call: the
    /// panel to hide and, through the out parameter, the card to fill. The heading is 240 units
    /// narrower than the card, 120 on each side, which clears the corner button (96 wide plus a
    /// margin of 22 makes 118).
    /// </summary>
    static GameObject Card(GameObject modal, Vector2 size, string title, out Transform card)
    {
        card = HomeStyle.Card(modal.Transform, "Card", Centre, Vector2.Zero, size, HomeStyle.CardColor).Transform;
        HomeStyle.Label(card, "Text (Heading)", title, 66f, HomeStyle.Ink).Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(size.X - 240f, 90f));
        return modal;
    }

    /// <summary>
    /// Adds a text block in the soft ink colour, centred at an offset from the card's middle. The
    /// text is returned so that a caller such as Caption can restyle it.
    /// </summary>
    static Text Body(Transform card, string name, string value, Vector2 position, Vector2 size, float fontSize = 40f)
    {
        var text = HomeStyle.Label(card, name, value, fontSize, HomeStyle.SoftInk);
        text.Rect.Place(Centre, position, size);
        return text;
    }

    /// <summary>
    /// Passes one size both to the button's construction and to its rect, so the drawn shape and
    /// the placed area stay equal. A null icon or label colour goes on to ChunkyButton as it is.
    /// </summary>
    static Button Action(Transform parent, string name, string label, Color color, Vector2 position, Vector2 size, string? icon = null, Color? labelColor = null)
    {
        var button = HomeStyle.ChunkyButton(parent, name, label, color, size, 48f, icon, labelColor);
        UIBuilder.RectOf(button.GameObject).Place(Centre, position, size);
        return button;
    }

    /// <summary>
    /// The name is a parameter because more than one panel has a corner button, and each must be
    /// told apart by its name.
    /// </summary>
    static void CloseCorner(Transform card, string name)
    {
        var close = HomeStyle.IconButton(card, name, HomeIcons.Close, 96f);
        UIBuilder.RectOf(close.GameObject).Place(new Vector2(1f, 1f), new Vector2(-22f, -22f), new Vector2(96f, 96f));
    }

    /// <summary>
    /// Takes the modal rather than the card, so the shade disappears together with everything on
    /// it.
    /// </summary>
    static void Hide(GameObject panel) => panel.SetActive(false);

    static void BuildSettings(Transform canvas)
    {
        var node = Card(HomeStyle.Modal(canvas, SettingNode), new Vector2(1240f, 1000f), "Controls", out var card);
        CloseCorner(card, CloseTutorialButton);

        // The row is 640 wide and holds two 300-wide pills at its opposite ends, which leaves 40
        // between them.
        var schemes = HomeStyle.Node(card, "Schemes", new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(640f, 86f));
        // Made before the pills because both are handed this same group, which ties them together
        // as one choice.
        var group = schemes.AddComponent<ToggleGroup>();
        var simple = HomeStyle.PillToggle(schemes.Transform, SimpleToggle, "Simple", group, new Vector2(300f, 86f));
        UIBuilder.RectOf(simple.GameObject).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 86f));
        var complex = HomeStyle.PillToggle(schemes.Transform, ComplexToggle, "Complex", group, new Vector2(300f, 86f));
        UIBuilder.RectOf(complex.GameObject).Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300f, 86f));

        // Has the same centre as the picture and is 28 larger each way (988 × 568 against 960 ×
        // 540), so a border of 14 shows all round. It is created first to lie beneath the picture.
        var frame = HomeStyle.RoundedFill(card, "Tutorial Frame", new Vector2(988f, 568f), 28f, new Color(0.16f, 0.19f, 0.28f, 0.14f));
        frame.Rect.Place(Centre, new Vector2(0f, -20f), new Vector2(988f, 568f));
        var picture = UIBuilder.CreateImage(card, TutorialImage, Color.White);
        picture.Rect.Place(Centre, new Vector2(0f, -20f), new Vector2(960f, 540f));
        // Keeps a picture that is not 16:9 from being stretched to the 960 × 540 area.
        picture.PreserveAspect = true;

        // The badge lies on the picture: it spans y -275 to -225 while the picture ends at -290.
        // It therefore has to be created after the picture.
        var pageBadge = HomeStyle.Node(card, "Badge (Page)", Centre, new Vector2(0f, -250f), new Vector2(130f, 50f));
        HomeStyle.RoundedFill(pageBadge.Transform, "Face", new Vector2(130f, 50f), 25f, HomeStyle.BadgeColor);
        HomeStyle.Label(pageBadge.Transform, TutorialPageText, "1 / 3", 32f, Color.White).Rect.Stretch();
        // Pages count from 1 and the caption arrays from 0, so page 3 reads entry 2. Both arrays
        // need at least PageCount entries, or the index throws while the scene is being built.
        for (int page = 1; page <= TutorialPictures.PageCount; page++)
        {
            Caption(card, SimpleTip(page), SimpleCaptions[page - 1]);
            Caption(card, ComplexTip(page), ComplexCaptions[page - 1]);
        }
        // Children of the panel itself: the controller places them by the panel's width when it opens.
        foreach (var (name, icon) in new[] { (LeftTutorialButton, HomeIcons.ArrowLeft), (RightTutorialButton, HomeIcons.ArrowRight) })
            HomeStyle.IconButton(node.Transform, name, icon, 120f);
        Hide(node);
    }

    /// <summary>
    /// Every caption is put at the same spot, y -427 to -317, just under the frame's lower edge at
    /// -304. They all start inactive because two shown at once would overprint each other; showing
    /// a page means switching one on and the previous one off.
    /// </summary>
    static void Caption(Transform card, string name, string value)
    {
        var text = Body(card, name, value, new Vector2(0f, -372f), new Vector2(1120f, 110f), 38f);
        text.Color = HomeStyle.Ink;
        text.GameObject.SetActive(false);
    }

    /// <summary>
    /// Prepares only an empty grid with its toggle group and layout; the flag cells are not created
    /// here.
    /// </summary>
    static void BuildCountryPicker(Transform canvas)
    {
        var node = Card(HomeStyle.Modal(canvas, CountrySettingNode), new Vector2(1640f, 940f), "Choose your flag", out var card);
        var cell = CountryToggleItem.CellSize;
        // Room for 18 × 11 = 198 cells. More cells than that would run past the area computed
        // below.
        const int columns = 18, rows = 11;
        var spacing = new Vector2(8f, 8f);
        // There is one gap fewer than there are cells, so the gaps add 17 × 8 = 136 to the width
        // and 10 × 8 = 80 to the height.
        var gridSize = new Vector2(columns * cell.X + (columns - 1) * spacing.X, rows * cell.Y + (rows - 1) * spacing.Y);
        var grid = HomeStyle.Node(card, CountryGroup, Centre, new Vector2(0f, 14f), gridSize);
        grid.AddComponent<ToggleGroup>();
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.Spacing = spacing;
        // Uses the same constant as the width above, so a row wraps exactly where the grid's area
        // ends.
        layout.Columns = columns;

        // The bottom row runs from left to right without overlap: preview -706 to -574, label -550
        // to -210, Close 100 to 400, OK 440 to 740, all within the card's half width of 820.
        var preview = UIBuilder.CreateImage(card, CountryPreview, Color.White);
        preview.Rect.Place(Centre, new Vector2(-640f, -384f), new Vector2(132f, 88f));
        HomeStyle.Label(card, "Text (PreviewLabel)", "Your choice", 40f, HomeStyle.SoftInk, TextAnchor.MiddleLeft).Rect
            .Place(Centre, new Vector2(-380f, -384f), new Vector2(340f, 88f));
        Action(card, CloseCountryButton, "Close", Grey, new Vector2(250f, -380f), new Vector2(300f, 110f));
        Action(card, OkCountryButton, "OK", HomeIcons.Green, new Vector2(590f, -380f), new Vector2(300f, 110f));
        Hide(node);
    }

    static void BuildRatePrompt(Transform canvas)
    {
        var node = Card(HomeStyle.Modal(canvas, RateTipNode), new Vector2(1040f, 640f), "Enjoying Wobbleton?", out var card);
        for (int i = 0; i < 5; i++)
        {
            var star = UIBuilder.CreateImage(card, "Star", Color.White, HomeIcons.Get(HomeIcons.Rate));
            // Subtracting 2 centres the five stars: x runs -240, -120, 0, 120, 240, and a width of
            // 110 leaves gaps of 10.
            star.Rect.Place(Centre, new Vector2((i - 2) * 120f, 120f), new Vector2(110f, 110f));
            star.RaycastTarget = false;
        }
        // Created empty; the wording has to be set before the panel is shown.
        Body(card, RateTipText, "", new Vector2(0f, -40f), new Vector2(900f, 150f), 42f);
        Action(card, RateLaterButton, "Later", Grey, new Vector2(-210f, -220f), new Vector2(340f, 110f));
        // The null stands in for the icon so that the dark label colour can follow it.
        Action(card, RateNowButton, "Rate now", HomeStyle.Yellow, new Vector2(210f, -220f), new Vector2(340f, 110f), null, HomeStyle.Ink);
        Hide(node);
    }

    static void BuildRewardOffer(Transform canvas)
    {
        // The amount is read from HomeRewardCoins in both the large figure and the sentence, so
        // the two cannot disagree.
        var node = Card(HomeStyle.Modal(canvas, AdsTipNode), new Vector2(940f, 640f), "Free coins!", out var card);
        CloseCorner(card, CloseAdsTipButton);
        var coin = UIBuilder.CreateImage(card, "Coin", Color.White, HomeIcons.Get(HomeIcons.Coin));
        coin.Rect.Place(Centre, new Vector2(-120f, 100f), new Vector2(150f, 150f));
        HomeStyle.Label(card, "Text (Amount)", "+" + UIHomeManager.HomeRewardCoins, 96f, HomeStyle.Ink, TextAnchor.MiddleLeft).Rect
            .Place(Centre, new Vector2(110f, 100f), new Vector2(260f, 130f));
        Body(card, "Text (Offer)", $"Watch a short video and get {UIHomeManager.HomeRewardCoins} coins.", new Vector2(0f, -60f), new Vector2(820f, 100f));
        Action(card, WatchButton, "Watch", HomeIcons.Green, new Vector2(0f, -210f), new Vector2(420f, 120f), HomeIcons.Video);
        Hide(node);
    }

    static void BuildRewardNotice(Transform canvas)
    {
        var node = Card(HomeStyle.Modal(canvas, RewardTipNode), new Vector2(860f, 600f), "Well done!", out var card);
        var coin = UIBuilder.CreateImage(card, "Coin", Color.White, HomeIcons.Get(HomeIcons.Coin));
        coin.Rect.Place(Centre, new Vector2(0f, 80f), new Vector2(190f, 190f));
        // The sentence is composed once, when the scene is built, so it names the standard reward
        // and does not follow a different amount granted later.
        Body(card, "Text (Reward)", $"You earned {UIHomeManager.HomeRewardCoins} coins.", new Vector2(0f, -70f), new Vector2(760f, 80f), 46f);
        Action(card, CloseRewardTipButton, "Collect", HomeStyle.Yellow, new Vector2(0f, -200f), new Vector2(400f, 120f), null, HomeStyle.Ink);
        Hide(node);
    }

    static void BuildConsentPage(Transform canvas)
    {
        // This page gets no corner button, unlike the settings and the free-coins offer, so its
        // own buttons are the only controls for leaving it.
        var node = Card(HomeStyle.Modal(canvas, GdprNode), new Vector2(1240f, 860f), "Your privacy", out var card);
        Body(card, "Text (Consent)",
            "Wobbleton keeps your progress and settings on this computer. Please read our privacy policy and terms of use; " +
            "you can look at or delete your data at any time with the privacy button on the home screen.",
            new Vector2(0f, 200f), new Vector2(1080f, 200f));
        Action(card, PrivacyButton, "Privacy policy", HomeIcons.Blue, new Vector2(-230f, 30f), new Vector2(420f, 100f));
        Action(card, TermsOfUseButton, "Terms of use", HomeIcons.Blue, new Vector2(230f, 30f), new Vector2(420f, 100f));
        var tick = HomeStyle.TickBox(card, AcceptToggle, "I have read and accept the privacy policy and the terms of use.", new Vector2(960f, 110f));
        UIBuilder.RectOf(tick.GameObject).Place(Centre, new Vector2(0f, -130f), new Vector2(960f, 110f));
        Action(card, DataButton, "Your data", Grey, new Vector2(-230f, -300f), new Vector2(400f, 110f));
        Action(card, AcceptButton, "Accept", HomeIcons.Green, new Vector2(230f, -300f), new Vector2(400f, 110f));
        Hide(node);
    }

    static void BuildDataPage(Transform canvas)
    {
        var node = Card(HomeStyle.Modal(canvas, GdprDataNode), new Vector2(1240f, 760f), "Your data", out var card);
        Body(card, "Text (Data)", "See everything the game keeps about you, or open the game data to delete it.", new Vector2(0f, 150f), new Vector2(1080f, 140f));
        // Both buttons are 440 wide and sit 240 either side of the middle, which leaves 40 between
        // them.
        Action(card, CheckEngineDataButton, "View my data", HomeIcons.Blue, new Vector2(-240f, -20f), new Vector2(440f, 110f));
        Action(card, CheckGameDataButton, "Game data", HomeIcons.Orange, new Vector2(240f, -20f), new Vector2(440f, 110f));
        Action(card, CloseDataButton, "Back", Grey, new Vector2(0f, -230f), new Vector2(360f, 110f));
        Hide(node);
    }

    static void BuildGameDataPage(Transform canvas)
    {
        var node = Card(HomeStyle.Modal(canvas, GdprGameDataNode), new Vector2(1240f, 760f), "Game data", out var card);
        // The list is written by hand, so it needs editing whenever the game starts or stops
        // keeping a value.
        Body(card, "Text (GameData)",
            "Your coins, best time, skin, nickname, sound and vibration switches, flag, control scheme, tutorial progress and " +
            "graphics quality are kept on this computer. Deleting them cannot be undone.",
            new Vector2(0f, 120f), new Vector2(1080f, 220f));
        Action(card, CancelDeleteButton, "Cancel", Grey, new Vector2(-240f, -210f), new Vector2(420f, 110f));
        Action(card, DeleteDataButton, "Delete all", HomeIcons.Red, new Vector2(240f, -210f), new Vector2(420f, 110f));
        Hide(node);
    }

    static void BuildMatching(Transform canvas)
    {
        var node = Card(HomeStyle.Modal(canvas, MatchingNode), new Vector2(900f, 460f), "Getting ready", out var card);
        // Both labels start empty and exist only to be filled by name while matching runs.
        var dots = HomeStyle.Label(card, MatchingText, "", 140f, HomeIcons.Orange);
        dots.Rect.Place(Centre, new Vector2(0f, 50f), new Vector2(400f, 140f));
        var players = HomeStyle.Label(card, MatchingPlayersText, "", 52f, HomeStyle.Ink);
        players.Rect.Place(Centre, new Vector2(0f, -40f), new Vector2(700f, 70f));
        var cancel = Action(card, CancelMatchingButton, "Cancel", HomeIcons.Red, new Vector2(0f, -140f), new Vector2(340f, 100f));
        // Switched off on its own, apart from the panel: showing the panel does not bring the
        // button back, it has to be activated as well.
        cancel.GameObject.SetActive(false);
        Hide(node);
    }
}
