using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Timing;
using Wobbleton.Engine.UI;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// A character's floating status bar: health and stamina bars, a name and a country flag, drawn under the match
/// canvas's "Hud" and trailing the character's head on screen (screen pixels, bottom-left origin). Bots get a
/// generic "Player" name or a name from their drawn country, other peers' characters their own; the local
/// player's bar shows neither. The first few bots of a match to start take the generic names
/// (<see cref="PlayerXXXNameCount"/>, drawn once per match after <see cref="UInit"/>).
/// Another character's bar shrinks with distance (full size within <see cref="FullSizeDistance"/>) and fades out
/// between <see cref="FadeStart"/> and <see cref="FadeEnd"/>; the player's own bar is smaller and hangs beside the
/// character's chest. No bar is drawn until it has reached its character on screen, nor while its point is behind
/// the camera; <see cref="NamePlateLayout"/> hides bars that would overlap.
/// </summary>
public class PlayerHud : Component, IActorStatusBar
{
    public const string HudName = "Hud";
    public const string HealthFillPath = "HealthBar/ImageHealthFill";
    public const string StaminaFillPath = "StaminaBar/ImageStaminaFill";
    public const string NameTextPath = "TextName";
    public const string CountryImagePath = "ImageCountry";
    /// <summary>Share of the remaining distance to its target point the bar moves per frame.</summary>
    public const float OwnTrail = 0.2f;
    public const float OtherTrail = 0.5f;
    /// <summary>Real seconds between two looks for a missing "Hud", so a scene without one is not logged every frame.</summary>
    public const float HudRetrySeconds = 1f;
    /// <summary>Metres from the camera within which another character's bar is drawn at full size; beyond it shrinks
    /// with distance down to <see cref="SmallestScale"/>.</summary>
    public const float FullSizeDistance = 9f;
    public const float SmallestScale = 0.45f;
    /// <summary>Metres from the camera over which another character's bar fades out; beyond the end it is hidden.</summary>
    public const float FadeStart = 24f, FadeEnd = 34f;
    /// <summary>A bar is first drawn once it is this close to its point on screen (pixels), so it never flies in from a corner.</summary>
    public const float SettledPixels = 30f;
    /// <summary>The player's own bar: its scale, and its place beside the chest (metres: right of the body, above the feet).</summary>
    public const float OwnScale = 0.8f;
    public static readonly Vector3 OwnOffset = new(0.4f, 1.15f, 0f);

    /// <summary>How many bots of the current world's match get a generic "Player" name; −1 until drawn (0 to 4).</summary>
    public static int PlayerXXXNameCount
    {
        get => MatchUiState.Current.PlayerXXXNameCount;
        set => MatchUiState.Current.PlayerXXXNameCount = value;
    }

    /// <summary>How many bots have received a generic name in the current world's match.</summary>
    public static int PlayerXXXNameIndex
    {
        get => MatchUiState.Current.PlayerXXXNameIndex;
        set => MatchUiState.Current.PlayerXXXNameIndex = value;
    }

    public Transform? target;
    /// <summary>World offset (metres) from where the character stands to the bar's point.</summary>
    public Vector3 offset = new(0f, 1.8f, 0f);
    public Image? healthFill;
    public Image? staminaFill;
    public Text? textName;
    public Image? imageCountry;
    public Actor? actor;
    public GameObject? hudObject;
    public string countryCode = "";

    Transform? head;
    float headRestHeight;
    float nextHudLook;
    CanvasGroup? group;
    bool settled;
    float depth = float.MaxValue;

    /// <summary>How visible the bar would be by its distance alone (0 to 1), before <see cref="NamePlateLayout"/> decides.</summary>
    public float PlateAlpha { get; private set; }
    /// <summary>Set by the layout: 1 while nothing covers the bar's place, fading to 0 when something does.</summary>
    public float Uncovered { get; set; } = 1f;
    /// <summary>Sort key of the layout: the player's own bar first, then the nearest.</summary>
    public float Priority => actor != null && actor.IsHumanMine ? float.MinValue : depth;

    /// <summary>Starts the per-match counters afresh: the generic-name count is drawn again by the next bar.</summary>
    public static void UInit()
    {
        PlayerXXXNameCount = -1;
        PlayerXXXNameIndex = 0;
    }

    public void Follow(Transform target, Actor actor)
    {
        this.target = target;
        this.actor = actor;
    }

    protected override void Awake()
    {
        if (PlayerXXXNameCount < 0)
        {
            PlayerXXXNameCount = SharedRandom.Range(0, 5);
            Log.Info($"PlayerHud: {PlayerXXXNameCount} bots get a generic name this match.");
        }
        healthFill = Child<Image>(HealthFillPath);
        staminaFill = Child<Image>(StaminaFillPath);
        textName = Child<Text>(NameTextPath);
        imageCountry = Child<Image>(CountryImagePath);
        Transform.LocalScale = Vector3.One;
        group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Alpha = 0f;
    }

    T? Child<T>(string path) where T : class
    {
        var found = Transform.Find(path)?.GameObject.GetComponent<T>();
        if (found == null) Log.Warning($"PlayerHud: status bar \"{Name}\" has no {typeof(T).Name} at \"{path}\".");
        return found;
    }

    protected override void Start()
    {
        countryCode = DataUtil.GetRandomCountryCode();
        if (actor != null)
        {
            if (actor.IsMine)
            {
                textName?.GameObject.SetActive(false);
                imageCountry?.GameObject.SetActive(false);
                if (actor.IsHumanMine) PlaceBesideOwnCharacter();
            }
            else if (actor.ControledBy == Actor.ControledTypes.AI)
            {
                string name;
                if (PlayerXXXNameIndex < PlayerXXXNameCount)
                {
                    name = "Player" + SharedRandom.Range(1, 10000);
                    PlayerXXXNameIndex++;
                }
                else name = DataUtil.GetRandomName(countryCode);
                if (textName != null) textName.Value = name;
            }
            else
            {
                if (textName != null) textName.Value = actor.NickName;
                countryCode = actor.Country;
            }
            MeasureHead();
        }
        if (imageCountry != null) imageCountry.Sprite = ResourceRegistry.Exists(DataUtil.FlagFolder + countryCode) ? ResourceRegistry.Load<Sprite>(DataUtil.FlagFolder + countryCode) : null;
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// The character's root stays where it was made while its body parts move on their own, so the bar follows the
    /// head, lowered by the head's height in the starting pose: a standing character's bar sits at its feet plus
    /// <see cref="offset"/>, a fallen one's just above its head.
    /// </summary>
    void MeasureHead()
    {
        head = actor?.bodyProcessor?.tPart.GetOrNull(BodyProcessor.Part.Head);
        if (head == null || target == null) return;
        headRestHeight = Math.Max(0f, head.Position.Y - target.Position.Y);
    }

    /// <summary>The own bar hangs by its left edge beside the chest, so it never covers the head.</summary>
    void PlaceBesideOwnCharacter()
    {
        var right = Camera.Main is { } cam ? MathUtil.NormalizedOrZero(cam.Transform.Right with { Y = 0f }) : Vector3.UnitX;
        if (right == Vector3.Zero) right = Vector3.UnitX;
        offset = right * OwnOffset.X + new Vector3(0f, OwnOffset.Y, 0f);
        if (GetComponent<RectTransform>() is { } rect) rect.Pivot = new Vector2(0f, 0.5f);
    }

    /// <summary>The world point the bar is drawn over (metres).</summary>
    public Vector3 FollowedPoint()
    {
        if (head != null && !head.GameObject.IsDestroyed) return head.Position - new Vector3(0f, headRestHeight, 0f) + offset;
        return target!.Position + offset;
    }

    protected override void Update()
    {
        if (Transform.Parent == null)
        {
            AttachUnderHud();
            return;
        }
        var state = GlobalManager.Instance.GameState;
        if (state == EGameState.GameOver)
        {
            GameObject.SetActive(false);
            return;
        }
        if (state == EGameState.GamePause || state == EGameState.OutOfGame) return;
        if (target == null || target.GameObject.IsDestroyed) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var goal = camera.WorldToScreenPoint(FollowedPoint());
        bool own = actor != null && actor.IsHumanMine;
        Transform.Position += (goal - Transform.Position) * (own ? OwnTrail : OtherTrail);
        UpdateLook(goal, own);
        if (actor == null) return;
        if (!own && actor.actorState == Actor.ActorState.Dead)
        {
            GameObject.SetActive(false);
            return;
        }
        if (actor.statusProcessor is not { } status) return;
        if (healthFill != null) healthFill.FillAmount = Share(status.health, status.maxHealth);
        if (staminaFill != null) staminaFill.FillAmount = Share(status.stamina, status.maxStamina);
    }

    /// <summary>Size and visibility by distance; a bar that has not yet reached its point, or whose point is behind
    /// the camera or too far away, is not drawn.</summary>
    void UpdateLook(Vector3 goal, bool own)
    {
        depth = goal.Z;
        var gap = new Vector2(goal.X - Transform.Position.X, goal.Y - Transform.Position.Y);
        if (gap.LengthSquared() < SettledPixels * SettledPixels) settled = true;
        float scale, alpha;
        if (own) { scale = OwnScale; alpha = 1f; }
        else
        {
            scale = Math.Clamp(FullSizeDistance / Math.Max(depth, 1e-3f), SmallestScale, 1f);
            alpha = 1f - MathUtil.InverseLerp(FadeStart, FadeEnd, depth);
        }
        if (depth < BehindCamera || !settled) alpha = 0f;
        PlateAlpha = alpha;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        ApplyAlpha();
    }

    /// <summary>Points nearer than this in front of the camera (metres), or behind it, carry no bar.</summary>
    const float BehindCamera = 0.3f;

    /// <summary>Draws the bar at its distance's opacity times what the layout allows.</summary>
    public void ApplyAlpha()
    {
        if (group != null) group.Alpha = PlateAlpha * Uncovered;
    }

    /// <summary>The bar's screen rectangle with its name and flag, where shown (pixels, bottom-left origin).</summary>
    public ScreenRect PlateRect()
    {
        var rect = GetComponent<RectTransform>()?.ScreenRect ?? default;
        foreach (var part in (ReadOnlySpan<Graphic?>)[textName, imageCountry])
        {
            if (part == null || !part.GameObject.ActiveInHierarchy) continue;
            if (part is Text t && t.Value.Length == 0) continue;
            var r = part.Rect.ScreenRect;
            if (part is Text text) r = TextExtent(text, r);
            rect = ScreenRect.FromCorners(Vector2.Min(rect.Min, r.Min), Vector2.Max(rect.Max, r.Max));
        }
        return rect;
    }

    /// <summary>A centred name's rectangle shrunk to about the width its letters take (0.55 of the font size each).</summary>
    static ScreenRect TextExtent(Text text, ScreenRect r)
    {
        float pixelsPerUnit = text.Transform.LossyScale.Y;
        float width = Math.Min(r.Width, text.Value.Length * text.FontSize * 0.55f * pixelsPerUnit);
        return new ScreenRect(r.X + (r.Width - width) * 0.5f, r.Y, width, r.Height);
    }

    /// <summary>A bar's fill: <paramref name="value"/> of <paramref name="max"/>, 0 to 1 (stamina may run into debt below 0).</summary>
    static float Share(float value, float max) => max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;

    void AttachUnderHud()
    {
        if (!InMatchScene() || Time.UnscaledTime < nextHudLook) return;
        hudObject = UITool.FindUIObject(HudName);
        if (hudObject == null)
        {
            nextHudLook = Time.UnscaledTime + HudRetrySeconds;
            return;
        }
        Transform.SetParent(hudObject.Transform, worldPositionStays: true);
        // Sized in canvas units like the rest of the interface.
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Whether a match runs in this scene: the arenas "Battle…" and the single-player course.</summary>
    bool InMatchScene()
    {
        string scene = World.Scenes.ActiveSceneName;
        return scene.Contains(ActorUtils.BattleScenePartName, StringComparison.Ordinal) || scene == MainMenuState.SinglePlayerScene;
    }
}
