using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Game.Profile;

/// <summary>
/// Nudges the tagged interface elements of its scene once, on the first frame, to fit the screen: on landscape
/// screens narrower than 1.51 : 1 the "UILeftNode" and "UIRightNode" elements shrink to 85 % and move outwards
/// (70 units left, 100 right), and with <see cref="isNeedAdapt"/> the edge and corner elements move inwards by fixed
/// offsets. Offsets are canvas units added to each element's anchored position (x right, y up). Elements are
/// collected when the adapter is created, so it goes into a scene after the interface it adapts.
/// </summary>
public sealed class UIAdapter : Component
{
    public const string TopLeftTag = "UITopLeftNode";
    public const string TopRightTag = "UITopRightNode";
    public const string BottomLeftTag = "UIBottomLeftNode";
    public const string BottomRightTag = "UIBottomRightNode";
    public const string BottomTag = "UIBottomNode";
    public const string LeftTag = "UILeftNode";
    public const string RightTag = "UIRightNode";
    public const string TopTag = "UITopNode";

    /// <summary>Landscape screens whose width is below this many heights count as narrow (4 : 3, 3 : 2 ...).</summary>
    public const float NarrowAspect = 1.51f;
    public const float NarrowScale = 0.85f;
    public const float NarrowLeftShift = -70f;
    public const float NarrowRightShift = 100f;

    /// <summary>Apply the inward edge offsets (screens whose edges are partly covered).</summary>
    public bool isNeedAdapt;
    /// <summary>The scene is laid out in portrait orientation.</summary>
    public bool isPortrait;

    public readonly List<GameObject> topLeftNodeObjList = new();
    public readonly List<GameObject> topRightNodeObjList = new();
    public readonly List<GameObject> bottomLeftNodeObjList = new();
    public readonly List<GameObject> bottomRightNodeObjList = new();
    public readonly List<GameObject> bottomNodeObjList = new();
    public readonly List<GameObject> leftNodeObjList = new();
    public readonly List<GameObject> rightNodeObjList = new();
    public readonly List<GameObject> topNodeObjList = new();

    protected override void Awake()
    {
        Collect(topLeftNodeObjList, TopLeftTag);
        Collect(topRightNodeObjList, TopRightTag);
        Collect(bottomLeftNodeObjList, BottomLeftTag);
        Collect(bottomRightNodeObjList, BottomRightTag);
        Collect(bottomNodeObjList, BottomTag);
        Collect(leftNodeObjList, LeftTag);
        Collect(rightNodeObjList, RightTag);
        Collect(topNodeObjList, TopTag);
    }

    protected override void Start()
    {
        AdaptNarrowScreen(Screen.Width, Screen.Height);
        if (isNeedAdapt) AdaptEdges();
    }

    /// <summary>Whether a landscape screen of that size in pixels gets the narrow-screen treatment.</summary>
    public bool IsNarrow(int screenWidth, int screenHeight) => !isPortrait && screenHeight * NarrowAspect > screenWidth;

    /// <summary>Shrinks the side elements and pushes them outwards when the screen is narrow.</summary>
    public void AdaptNarrowScreen(int screenWidth, int screenHeight)
    {
        if (!IsNarrow(screenWidth, screenHeight)) return;
        foreach (var obj in leftNodeObjList) ShrinkAndMove(obj, NarrowLeftShift);
        foreach (var obj in rightNodeObjList) ShrinkAndMove(obj, NarrowRightShift);
    }

    /// <summary>Moves the edge and corner elements inwards; in the home scene the right-hand elements stay put in landscape.</summary>
    public void AdaptEdges()
    {
        if (isPortrait)
        {
            Move(topLeftNodeObjList, new Vector2(0f, -50f));
            Move(topRightNodeObjList, new Vector2(0f, -50f));
            Move(bottomLeftNodeObjList, new Vector2(0f, 21f));
            Move(bottomRightNodeObjList, new Vector2(0f, 21f));
            Move(bottomNodeObjList, new Vector2(0f, 21f));
            Move(topNodeObjList, new Vector2(0f, -50f));
            return;
        }
        Move(topLeftNodeObjList, new Vector2(50f, 0f));
        Move(topRightNodeObjList, new Vector2(-50f, 0f));
        Move(bottomLeftNodeObjList, new Vector2(50f, 21f));
        Move(bottomRightNodeObjList, new Vector2(-50f, 21f));
        Move(bottomNodeObjList, new Vector2(0f, 21f));
        Move(leftNodeObjList, new Vector2(50f, 0f));
        if (World.Scenes.ActiveSceneName != "MG_Home") Move(rightNodeObjList, new Vector2(-50f, 0f));
    }

    static void Collect(List<GameObject> into, string tag) => into.AddRange(GameObject.FindGameObjectsWithTag(tag));

    static void ShrinkAndMove(GameObject obj, float dx)
    {
        var rect = RectOf(obj);
        if (rect == null) return;
        obj.Transform.LocalScale *= NarrowScale;
        rect.AnchoredPosition += new Vector2(dx, 0f);
    }

    static void Move(List<GameObject> objs, Vector2 offset)
    {
        foreach (var obj in objs)
        {
            var rect = RectOf(obj);
            if (rect != null) rect.AnchoredPosition += offset;
        }
    }

    static RectTransform? RectOf(GameObject obj)
    {
        if (obj.IsDestroyed) return null;
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null) Log.Warning($"UIAdapter: '{obj.Name}' is tagged '{obj.Tag}' but has no rectangle; left alone.");
        return rect;
    }
}
