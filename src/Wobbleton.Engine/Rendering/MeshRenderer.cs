using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// Draws a built-in shape or a <see cref="Mesh"/> at its object's transform, shaded by the scene's directional
/// light. <see cref="Size"/>, <see cref="Offset"/> and <see cref="LocalRotation"/> place the shape in the object's
/// local space (metres), before the transform's own scale. Casters (<see cref="CastShadows"/>) throw shadows from the
/// sun onto every lit surface, at the quality of <see cref="QualitySettings"/>. Headless it only holds data.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Primitive { get; set; } = PrimitiveMesh.Box;
    /// <summary>The mesh drawn when <see cref="Primitive"/> is <see cref="PrimitiveMesh.None"/>.</summary>
    public Mesh? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Extent of the shape in local metres (see <see cref="PrimitiveMesh"/>); a mesh is scaled by it.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Centre of the shape in the object's local space, metres.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Turn of the shape relative to the object, applied before <see cref="Offset"/>.</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public bool CastShadows { get; set; } = true;
    /// <summary>Hidden renderers stay registered but draw nothing.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Drawn in its colour without light or shadow (glows, markers).</summary>
    public bool Unlit { get; set; }
    /// <summary>The world-space pattern over the colour.</summary>
    public SurfacePattern Pattern { get; set; }

    /// <summary>Whether <see cref="Pattern"/> resolves to tiles for this shape at its current size.</summary>
    public bool IsTiled
    {
        get
        {
            if (Pattern != SurfacePattern.Auto) return Pattern == SurfacePattern.Tiles;
            if (Primitive != PrimitiveMesh.Box && Primitive != PrimitiveMesh.Plane) return false;
            var e = Size * Transform.LossyScale;
            float x = MathF.Abs(e.X), y = MathF.Abs(e.Y), z = MathF.Abs(e.Z);
            const float broad = 2.5f;
            int broadSides = (x >= broad ? 1 : 0) + (y >= broad ? 1 : 0) + (z >= broad ? 1 : 0);
            return broadSides >= 2;
        }
    }

    /// <summary>Whether the window would draw it now.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled && (Primitive != PrimitiveMesh.None || Mesh != null) && Color.A > 0f;

    /// <summary>Mesh space to world space (row-vector convention of System.Numerics: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix()
    {
        var t = Transform;
        var shape = Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(Offset);
        var obj = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return shape * obj;
    }

    /// <summary>How the unit mesh of the shape is scaled to <see cref="Size"/>. A capsule's unit mesh is already as tall as
    /// the size asks, in diameters (so that its ends stay round), and is scaled along Y by the diameter, not the height.</summary>
    public Vector3 MeshScale => Primitive == PrimitiveMesh.Capsule
        ? new Vector3(Size.X, MathF.Max(Size.X, Size.Z), Size.Z)
        : Size;

    /// <summary>The centre of the shape in world space, metres.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Offset);

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);
    protected override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
