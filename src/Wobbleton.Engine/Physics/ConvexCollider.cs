using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// The convex hull of a set of points (local units, scaled per axis), for ramps, wedges and other level pieces.
/// Fewer than four points, or points that span no volume, give a small box and a log line.
/// </summary>
public sealed class ConvexCollider : Collider
{
    Vector3[] points = [];

    /// <summary>Hull points in the object's local frame. The array is copied.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => points;
        set { points = value?.ToArray() ?? []; ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        offset = Vector3.Zero;
        if (points.Length >= 4)
        {
            var scaled = new JVector[points.Length];
            for (int i = 0; i < points.Length; i++) scaled[i] = points[i] * scale;
            try { return new PointCloudShape(scaled); }
            catch (ArgumentException) { }
        }
        Log.Warning($"ConvexCollider on '{GameObjectOrNull?.Name}' has {points.Length} points that span no volume; using a small box.");
        return new BoxShape(0.01f);
    }
}
