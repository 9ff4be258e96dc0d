using System.Globalization;
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Resources;

namespace Wobbleton.Game.Character;

/// <summary>
/// The 39 head models "Prefabs/Head/Android/Head_1" to "Head_39", one per skin, told apart by shape and colour.
/// A model's pivot sits where the body attaches it: 1.3 below the head part at 70 % scale, so its shapes are
/// raised by 1.3 / 0.7 in its own space to land on the head.
/// </summary>
public static class HeadModels
{
    public const int Count = 39;

    /// <summary>Height of the shapes above the model's pivot, in the model's own units.</summary>
    public static readonly Vector3 ShapeOrigin = -BodyProcessorHuman.HeadMeshOffset / BodyProcessorHuman.HeadMeshScale;

    public static string PathOf(int skin) => BodyProcessorHuman.HeadResourcePrefix + skin.ToString(CultureInfo.InvariantCulture);

    public static void RegisterAll()
    {
        for (int skin = 1; skin <= Count; skin++)
        {
            int s = skin;
            ResourceRegistry.RegisterPrefab(PathOf(s), root => Build(root, s));
        }
    }

    static void Build(GameObject root, int skin)
    {
        var shapes = new GameObject("Shapes", root.Transform);
        shapes.Transform.LocalPosition = ShapeOrigin;
    }
}
