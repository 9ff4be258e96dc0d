using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// The solver's vectors and quaternions read as the engine's, and back, in place. The solver's own conversions are
/// calls the compiler does not inline in the larger per-step methods (several per body and step); these are the same
/// three or four floats in the same order (a test holds the layouts equal), so the values are bit for bit the same.
/// </summary>
static class SolverValues
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Read(in JVector v) => Unsafe.As<JVector, Vector3>(ref Unsafe.AsRef(in v));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Read(in JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref Unsafe.AsRef(in q));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToSolver(Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToSolver(Quaternion q) => Unsafe.As<Quaternion, JQuaternion>(ref q);
}
