using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Character.Effects;

/// <summary>
/// The flat dark disc under another character: a unit disc (1 m across in local x and z) that the effect
/// processor squashes to its ground size. Drawn a little above its placement so that it lies on the floor.
/// </summary>
public static class GroundShadow
{
    /// <summary>How far above its placement the disc is drawn, world metres.</summary>
    public const float Lift = 0.025f;
    /// <summary>Local y scale the effect processor gives the shadow; the lift is given in local units of that scale.</summary>
    public const float FlatScale = 0.001f;
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.45f);

    public static void Build(GameObject root)
    {
        root.AddComponent(new MeshRenderer
        {
            Primitive = PrimitiveMesh.Cylinder,
            Size = Vector3.One,
            Offset = new Vector3(0f, Lift / FlatScale, 0f),
            Color = ShadowColor,
            Unlit = true,
            CastShadows = false,
        });
    }
}
