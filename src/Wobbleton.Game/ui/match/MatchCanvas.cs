using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

using Wobbleton.Game.Ui.Home;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// The interface of a match scene, built into the scene by its builder: the "Canvas" holding, bottom to top, the
/// status bars' container "Hud", the stick "Joystick" both schemes share, the simple scheme's buttons
/// "GameSimpleControlUI", the complex scheme's buttons "GameComplexControlUI" (the scheme in use writes its keys on
/// the labels), the hint panel "TipNode", the HUD panel "GameStateInfoUI" with its pop-ups, and the controls overlay
/// with its button. Positions and sizes are canvas units of a 1920 × 1080 reference screen.
/// The match interfaces only find these objects by name; this is their layout.
/// </summary>
public static class MatchCanvas
{
    static readonly Color Dim = MatchStyle.Dim;
    static readonly Color Box = MatchStyle.Panel;
    static readonly Color Gold = MatchStyle.Gold;
    static readonly Color Go = MatchStyle.Go;
    static readonly Color Stop = MatchStyle.Stop;
    static readonly Color Neutral = MatchStyle.Neutral;

    /// <summary>Builds the canvas in the current world and returns it; without <paramref name="withHud"/> it holds the controls
    /// and, of the HUD, only the quit button and its question.</summary>
    public static GameObject Build(bool withHud = true)
    {
        var canvas = UIBuilder.CreateCanvas().GameObject;
        var plates = UIBuilder.CreateObject(PlayerHud.HudName, canvas.Transform);
        UIBuilder.RectOf(plates).Stretch();
        plates.AddComponent<NamePlateLayout>();
        var stick = UIBuilder.CreateJoystick(canvas.Transform, GameControlUI.JoystickName, 340f);
        Centre(stick.GameObject, new Vector2(0f, 0f), new Vector2(290f, 290f), new Vector2(340f, 340f));
        Contrast(stick.GetComponent<Image>());
        Contrast(stick.Transform.Find("Handle")?.GameObject.GetComponent<Image>());
        BuildSimpleControls(canvas.Transform);
        BuildComplexControls(canvas.Transform);
        BuildTipNode(canvas.Transform);
        if (withHud) BuildHud(canvas.Transform);
        else BuildPauseOnly(canvas.Transform);
        ControlsOverlay.Build(canvas.Transform);
        return canvas;
    }

    // ---- controls ----

    static void BuildSimpleControls(Transform canvas)
    {
        var root = UIBuilder.CreateObject(GameSimpleControlUI.RootName, canvas);
        UIBuilder.RectOf(root).Stretch();
        var corner = new Vector2(1f, 0f);
        RoundButton(root.Transform, GameSimpleControlUI.AttackButtonName, "Punch", corner, new Vector2(-230f, 230f), 250f);
        RoundButton(root.Transform, GameSimpleControlUI.HeadButtButtonName, "Head", corner, new Vector2(-180f, 520f), 170f);
        RoundButton(root.Transform, GameSimpleControlUI.GrabButtonName, "Grab", corner, new Vector2(-470f, 420f), 180f);
        RoundButton(root.Transform, GameSimpleControlUI.ReleaseButtonName, "Let go", corner, new Vector2(-470f, 420f), 180f);
        RoundButton(root.Transform, GameSimpleControlUI.LiftButtonName, "Lift", corner, new Vector2(-700f, 280f), 170f);
        RoundButton(root.Transform, GameSimpleControlUI.PutDownButtonName, "Put down", corner, new Vector2(-700f, 280f), 170f);
        HeldButton(root.Transform, GameControlUI.JumpButtonName, "Jump", corner, new Vector2(-500f, 150f), 190f);
        HeldButton(root.Transform, ControlBindings.KickButtonName, "Kick", corner, new Vector2(-800f, 110f), 150f);
    }

    /// <summary>The complex scheme: a grab and a lift button per hand (the left hand's to the left), a both-hands lift
    /// between the single ones, and "ReleaseButton" in the attack button's place (only one of the two shows).</summary>
    static void BuildComplexControls(Transform canvas)
    {
        var root = UIBuilder.CreateObject(GameComplexControlUI.RootName, canvas);
        UIBuilder.RectOf(root).Stretch();
        var corner = new Vector2(1f, 0f);
        RoundButton(root.Transform, GameComplexControlUI.AttackButtonName, "Punch", corner, new Vector2(-230f, 230f), 250f);
        RoundButton(root.Transform, GameComplexControlUI.ReleaseButtonName, "Let go both", corner, new Vector2(-230f, 230f), 250f);
        RoundButton(root.Transform, GameComplexControlUI.LeftLiftButtonName, "Lift L", corner, new Vector2(-720f, 690f), 150f);
        RoundButton(root.Transform, GameComplexControlUI.RightLiftButtonName, "Lift R", corner, new Vector2(-450f, 650f), 150f);
        RoundButton(root.Transform, GameComplexControlUI.BothLiftButtonName, "Lift both", corner, new Vector2(-585f, 670f), 170f);
        HeldButton(root.Transform, GameComplexControlUI.HeadButtButtonName, "Head", corner, new Vector2(-180f, 520f), 170f);
        HeldButton(root.Transform, GameComplexControlUI.LeftGrabButtonName, "Grab L", corner, new Vector2(-720f, 460f), 180f);
        HeldButton(root.Transform, GameComplexControlUI.RightGrabButtonName, "Grab R", corner, new Vector2(-470f, 420f), 180f);
        HeldButton(root.Transform, GameControlUI.JumpButtonName, "Jump", corner, new Vector2(-500f, 150f), 190f);
        HeldButton(root.Transform, ControlBindings.KickButtonName, "Kick", corner, new Vector2(-790f, 200f), 150f);
        root.SetActive(false);
    }

    /// <summary>A button that is pressed and released, not clicked: an event trigger, no button.</summary>
    static void HeldButton(Transform parent, string name, string label, Vector2 anchor, Vector2 centre, float diameter)
    {
        var image = UIBuilder.CreateImage(parent, name, Color.White, UIBuilder.CircleSprite);
        Contrast(image);
        Centre(image.GameObject, anchor, centre, new Vector2(diameter, diameter));
        image.GameObject.AddComponent<EventTrigger>();
        Label(image.Transform, label);
    }

    static void RoundButton(Transform parent, string name, string label, Vector2 anchor, Vector2 centre, float diameter)
    {
        var button = UIBuilder.CreateButton(parent, name, "", Color.White);
        button.GetComponent<Image>()!.Sprite = UIBuilder.CircleSprite;
        Contrast(button.GetComponent<Image>());
        Centre(button.GameObject, anchor, centre, new Vector2(diameter, diameter));
        var text = button.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        text.Value = label;
        text.Color = Color.White;
        text.Shadow = MatchStyle.TextShadow;
        text.FontSize = 34f;
    }

    /// <summary>The on-screen controls are a pale see-through tint (their idle colour): a dark backdrop in their shape
    /// keeps them and their white labels readable over a bright floor or sky.</summary>
    static void Contrast(Image? image)
    {
        if (image != null) image.Backdrop = MatchStyle.ControlBackdrop;
    }

    static void Label(Transform parent, string value)
    {
        var text = UIBuilder.CreateText(parent, "Text", value, 34f);
        text.Color = Color.White;
        text.Shadow = MatchStyle.TextShadow;
        text.Rect.Stretch(4f);
    }

    static void BuildTipNode(Transform canvas)
    {
        var node = UIBuilder.CreateObject(GameControlUI.TipNodeName, canvas);
        UIBuilder.RectOf(node).Stretch();
        // The hint's own dark band (drawn before its text) keeps it readable over the bright course.
        var hint = UIBuilder.CreateObject(GameControlUI.TipTextName, node.Transform);
        var band = hint.AddComponent<Image>();
        band.Color = new Color(0f, 0f, 0f, 0.45f);
        band.RaycastTarget = false;
        var text = hint.AddComponent<Text>();
        text.FontSize = 44f;
        text.Color = Gold;
        text.Rect.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1300f, 80f));
        hint.SetActive(false);
        var finger = UIBuilder.CreateImage(node.Transform, GameControlUI.FingerName, new Color(1f, 0.55f, 0.15f, 0.95f), UIBuilder.CircleSprite);
        finger.RaycastTarget = false;
        finger.Rect.SizeDelta = new Vector2(56f, 56f);
        finger.GameObject.SetActive(false);
    }

    // ---- HUD ----

    static void BuildHud(Transform canvas)
    {
        var panel = UIBuilder.CreateObject(GameStateInfoUI.PanelName, canvas);
        UIBuilder.RectOf(panel).Stretch();
        var p = panel.Transform;

        var kills = UIBuilder.CreateImage(p, "Image (KillBg)", new Color(0f, 0f, 0f, 0.35f));
        kills.RaycastTarget = false;
        kills.Rect.Place(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(260f, 90f));
        var killLabel = Text(kills.Transform, "Text (KillLabel)", "KO", 40f, Gold);
        killLabel.Rect.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(90f, 70f));
        var killNum = Text(kills.Transform, "TextKillNum", "0", 56f, Color.White);
        killNum.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(140f, 80f));

        Text(p, GameStateInfoUI.ClockName, "00:00:00", 56f, Color.White).Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(420f, 80f));
        QuitButton(p);

        var pop = Text(p, "Text(PopTip)", "", 120f, Color.White);
        pop.Wrap = false;
        pop.Rect.SizeDelta = new Vector2(1000f, 170f);
        pop.Transform.LocalPosition = new Vector3(0f, CommonUtilsUI.RestY, 0f);
        pop.GameObject.SetActive(false);

        BuildAdsTip(p);
        BuildRevival(p);
        BuildResults(p);
        BuildExitTip(p, "Leave the match?");
        BuildDisconnectedTip(p);
    }

    /// <summary>The HUD panel of a scene with no match to time or end (the Gym): only the quit button and its question,
    /// so that Escape or the pad's Start pauses there as in a match, with the controls overlay.</summary>
    static void BuildPauseOnly(Transform canvas)
    {
        var panel = UIBuilder.CreateObject(GameStateInfoUI.PanelName, canvas);
        UIBuilder.RectOf(panel).Stretch();
        QuitButton(panel.Transform);
        BuildExitTip(panel.Transform, "Leave the Gym?");
    }

    static void QuitButton(Transform panel)
        => Button(panel, "Button(Back)", "Quit", Neutral, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(170f, 80f));

    static void BuildAdsTip(Transform parent)
    {
        var node = Dialog(parent, "AdsTipNode", new Vector2(1100f, 440f), dimScreen: false);
        Text(node, "Text (AdsTip)", "", 48f, Color.White).Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 200f));
        Button(node, "Button(RewardAds)", "Video: more coins", Gold, new Vector2(0.5f, 0f), new Vector2(-240f, 50f), new Vector2(420f, 110f));
        Button(node, "Button(CloseAdsTip)", "Go on [Enter]", Go, new Vector2(0.5f, 0f), new Vector2(240f, 50f), new Vector2(420f, 110f));
    }

    static void BuildRevival(Transform parent)
    {
        var node = Dialog(parent, "RevivalNode", new Vector2(900f, 620f), dimScreen: true);
        Text(node, "Text (RevivalTitle)", "Revive?", 72f, Gold).Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 100f));
        Text(node, "TextRevivalCountdown", "9", 150f, Color.White).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(300f, 180f));
        Button(node, "Button(Revival)", "Watch a video", Go, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(520f, 110f));
        Button(node, "Button(NotRevival)", "No thanks [Esc]", Neutral, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(420f, 90f));
    }

    static void BuildResults(Transform parent)
    {
        var node = Dialog(parent, "ResultNode", new Vector2(1000f, 760f), dimScreen: true);
        var victory = Text(node, "Text (TitleVictory)", "Victory!", 110f, Gold);
        victory.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 140f));
        // Each title carries its own coin offer, so only the one for this result shows.
        // The coin badge on the video offer (hidden once the reward is paid): a coin, not a lone "+" that reads as a button.
        var badge = UIBuilder.CreateImage(victory.Transform, "Image(VictoryAddCoinBg)", Color.White, HomeIcons.Get(HomeIcons.Coin));
        badge.RaycastTarget = false;
        badge.PreserveAspect = true;
        // Left of the video offer it belongs to, with the coins it pays before it.
        badge.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-300f, -420f), new Vector2(70f, 70f));
        var coins = Text(badge.Transform, "Text (Coins)", "", 46f, Gold);
        coins.Alignment = TextAnchor.MiddleRight;
        coins.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-170f, 0f), new Vector2(160f, 70f));   // its right edge 10 left of the coin
        Button(victory.Transform, "Button(WatchVictory)", "Video: more coins", Gold, new Vector2(0.5f, 0f), new Vector2(0f, -420f), new Vector2(480f, 100f));

        var defeat = Text(node, "Text (TitleDefeat)", "Defeated", 110f, Stop);
        defeat.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 140f));
        Button(defeat.Transform, "Button(WatchDefeat)", "Video: some coins", Gold, new Vector2(0.5f, 0f), new Vector2(0f, -420f), new Vector2(480f, 100f));

        var score = UIBuilder.CreateImage(node, "Image (ScoreBg)", new Color(1f, 1f, 1f, 0.12f));
        score.RaycastTarget = false;
        score.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(600f, 160f));
        Text(score.Transform, "Text (ScoreLabel)", "Time", 40f, Neutral).Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(500f, 50f));
        Text(score.Transform, "TextResultKillNum", "", 72f, Color.White).Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(560f, 90f));
        Text(node, "Text (ResultRank)", "", 52f, Color.White).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 185f), new Vector2(900f, 70f));
        Text(node, "Text (ResultCoins)", "", 48f, Gold).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -55f), new Vector2(700f, 60f));

        Button(node, "Button(Continue)", "Continue [Enter]", Go, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(480f, 110f));
    }

    static void BuildExitTip(Transform parent, string question)
    {
        var node = Dialog(parent, "ExitTipNode", new Vector2(800f, 400f), dimScreen: true);
        Text(node, "Text (ExitTip)", question, 60f, Color.White).Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(760f, 120f));
        Button(node, "Button(Yes)", "Leave", Stop, new Vector2(0.5f, 0f), new Vector2(-190f, 50f), new Vector2(320f, 110f));
        Button(node, "Button(No)", "Stay [Esc]", Go, new Vector2(0.5f, 0f), new Vector2(190f, 50f), new Vector2(320f, 110f));
    }

    static void BuildDisconnectedTip(Transform parent)
    {
        var node = Dialog(parent, "DisconnectedTipNode", new Vector2(800f, 400f), dimScreen: true);
        Text(node, "Text (Disconnected)", "Connection lost", 60f, Color.White).Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(760f, 120f));
        Button(node, "Button(DisconnectedOK)", "OK [Enter]", Go, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(320f, 110f));
    }

    // ---- pieces ----

    /// <summary>A pop-up: the named node (shown and hidden as a whole; when it dims the screen it also keeps pointers
    /// off the game) and the centred box that holds its widgets. Made hidden.</summary>
    /// <summary>A pop-up in the home screen's look: a rounded card with a soft shadow, over a dimmed game when asked.
    /// Returns the card, which the content goes into.</summary>
    static Transform Dialog(Transform parent, string name, Vector2 size, bool dimScreen)
    {
        var centre = new Vector2(0.5f, 0.5f);
        if (!dimScreen)
        {
            var plain = HomeStyle.Card(parent, name, centre, Vector2.Zero, size, Box, radius: 48f);
            plain.SetActive(false);
            return plain.Transform;
        }
        var dim = UIBuilder.CreatePanel(parent, name, Dim);
        var box = HomeStyle.Card(dim.Transform, "Image (Box)", centre, Vector2.Zero, size, Box, radius: 48f);
        dim.GameObject.SetActive(false);
        return box.Transform;
    }

    static Text Text(Transform parent, string name, string value, float size, Color color)
    {
        var text = UIBuilder.CreateText(parent, name, value, size);
        text.Color = color;
        // The clock and the pop tips stand on the open sky and floor.
        text.Shadow = MatchStyle.TextShadow;
        return text;
    }

    /// <summary>A chunky rounded button like the home screen's; light faces get dark labels.</summary>
    static Button Button(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        bool light = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B > 0.7f;
        var button = HomeStyle.ChunkyButton(parent, name, label, color, size, fontSize: 40f, labelColor: light ? HomeStyle.Ink : Color.White, radius: 30f);
        UIBuilder.RectOf(button.GameObject).Place(anchor, position, size);
        return button;
    }

    /// <summary>Hangs a rectangle from one point of its parent with its centre at <paramref name="centre"/> from that point.</summary>
    static void Centre(GameObject obj, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var rect = UIBuilder.RectOf(obj);
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
    }
}
