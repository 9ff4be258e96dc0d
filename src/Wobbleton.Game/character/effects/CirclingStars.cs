using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Character.Effects;

/// <summary>
/// The stars that circle over a knocked-out head: a ring of small glowing stars in the effect's local xy plane
/// (radius <see cref="Radius"/> local units), turning about the local z axis at <see cref="DegreesPerSecond"/>.
/// </summary>
public sealed class CirclingStars : Component
{
    public const int StarCount = 5;
    public const float Radius = 1f;
    public const float StarSize = 0.35f;
    public const float DegreesPerSecond = 200f;
    public static readonly Color StarColor = new(1f, 0.86f, 0.2f);

    /// <summary>The object that turns; the stars are its children.</summary>
    public Transform? spinner;

    protected override void Update()
    {
        if (spinner == null) return;
        float angle = DegreesPerSecond * MathUtil.Deg2Rad * World.Clock.FrameDeltaTime;
        spinner.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    public static void Build(GameObject root)
    {
        var spin = new GameObject("Spinner", root.Transform);
        for (int i = 0; i < StarCount; i++)
        {
            float a = i * 2f * MathF.PI / StarCount;
            var star = new GameObject("Star", spin.Transform);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, 0f);
            // A cube stood on its corner reads as a small sparkling star from every side.
            star.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, MathF.PI / 4f, a);
            star.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(StarSize), Color = StarColor, Unlit = true, CastShadows = false });
        }
        root.AddComponent(new CirclingStars { spinner = spin.Transform });
    }
}
