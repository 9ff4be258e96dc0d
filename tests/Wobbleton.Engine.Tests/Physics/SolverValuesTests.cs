using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Physics;

public class SolverValuesTests
{
    public static TheoryData<float, float, float, float> Values => new()
    {
        { 1f, -2.5f, 3.25f, 0.5f },
        { -0f, float.Epsilon, float.MaxValue, -1e-30f },
        { float.NaN, float.PositiveInfinity, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC00123) },
    };

    /// <summary>Reading the solver's values in place gives bit for bit what its own conversions give, both ways: the
    /// physics step relies on it to stay the same run after run (a new version of the library could change its layout).</summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void ReadingInPlaceMatchesTheSolversOwnConversionsBitForBit(float x, float y, float z, float w)
    {
        Assert.Equal(Unsafe.SizeOf<Vector3>(), Unsafe.SizeOf<JVector>());
        Assert.Equal(Unsafe.SizeOf<Quaternion>(), Unsafe.SizeOf<JQuaternion>());

        var jv = new JVector(x, y, z);
        var jq = new JQuaternion(x, y, z, w);
        Assert.Equal(Bits((Vector3)jv), Bits(SolverValues.Read(jv)));
        Assert.Equal(Bits((Quaternion)jq), Bits(SolverValues.Read(jq)));

        var v = new Vector3(x, y, z);
        var q = new Quaternion(x, y, z, w);
        Assert.Equal(Bits((Vector3)(JVector)v), Bits(SolverValues.Read(SolverValues.ToSolver(v))));
        Assert.Equal(Bits((Quaternion)(JQuaternion)q), Bits(SolverValues.Read(SolverValues.ToSolver(q))));
        var back = SolverValues.ToSolver(q);
        Assert.Equal(Bits(q), Bits(new Quaternion(back.X, back.Y, back.Z, back.W)));
    }

    static int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    static int[] Bits(Quaternion q) => [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];
}
