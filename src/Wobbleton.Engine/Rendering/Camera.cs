using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the transform's +Z with +Y up and +X to the
/// right of the picture. The main camera (<see cref="Main"/>) is the first enabled camera on an object tagged
/// "MainCamera". Screen points are pixels from the bottom-left corner of the world's screen (<see cref="Screen"/>).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, kept within 1 to 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Nearest drawn distance along the view direction, metres.</summary>
    public float NearClip { get; set; } = 0.1f;
    /// <summary>Farthest drawn distance, metres.</summary>
    public float FarClip { get; set; } = 500f;
    /// <summary>Colour the picture is cleared to before drawing.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>The current world's main camera, or null when there is none.</summary>
    public static Camera? Main => GameWorld.Current?.FindSystem<RenderSystem>()?.MainCamera;

    /// <summary>Makes this the main camera by giving its object the "MainCamera" tag.</summary>
    public void MakeMain() => GameObject.Tag = MainCameraTag;

    float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);
    float TanHalfFov => MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);

    /// <summary>
    /// The screen position of a world point: x and y in pixels from the bottom-left corner, z the distance in
    /// metres in front of the camera along its view direction (negative behind it, where x and y are mirrored
    /// as with any perspective projection).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = local.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (d * TanHalfFov * Aspect);
        float ndcY = local.Y / (d * TanHalfFov);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left corner).</summary>
    public ScreenRay ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / Math.Max(1, Screen.Width) * 2f - 1f;
        float ndcY = screen.Y / Math.Max(1, Screen.Height) * 2f - 1f;
        var local = new Vector3(ndcX * TanHalfFov * Aspect, ndcY * TanHalfFov, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new ScreenRay(Transform.Position, dir);
    }

    /// <summary>World to camera space with the camera looking along +Z (row-vector convention).</summary>
    public Matrix4x4 WorldToCameraMatrix()
        => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);
    protected override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
