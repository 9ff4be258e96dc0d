using System.Numerics;
using Wobbleton.Game.Character.Movement;

namespace Wobbleton.Game.Tests.Character;

public class AlignmentMathTests
{
    [Fact]
    public void Speed_zero_applies_nothing_even_without_spin()
    {
        Assert.False(AlignmentMath.TryGetChange(Vector3.UnitY, Vector3.UnitX, Vector3.Zero, 0.1f, 0f, out var change));
        Assert.Equal(Vector3.Zero, change);
        Assert.False(AlignmentMath.TryGetChange(Vector3.UnitY, Vector3.UnitX, new Vector3(0, 0, 3), 0.1f, 0f, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]     // zero target
    [InlineData(0f, 1f, 0f)]     // parallel to the axis
    [InlineData(0f, -2f, 0f)]    // anti-parallel: the cross product vanishes too
    public void Zero_or_parallel_target_gives_a_zero_change(float x, float y, float z)
    {
        Assert.True(AlignmentMath.TryGetChange(Vector3.UnitY, new Vector3(x, y, z), Vector3.Zero, 0.1f, 5f, out var change));
        Assert.Equal(0f, change.Length(), 6);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    [InlineData(0f, float.NaN, 0f, 1f)]
    [InlineData(0f, 0f, float.NaN, 2f)]
    public void A_NaN_anywhere_applies_nothing(float axisX, float targetY, float spinZ, float _)
    {
        var axis = new Vector3(axisX, 1f, 0f);
        var target = new Vector3(1f, targetY, 0f);
        var spin = new Vector3(0f, 0f, spinZ);
        Assert.False(AlignmentMath.TryGetChange(axis, target, spin, 0.1f, 5f, out var change));
        Assert.Equal(Vector3.Zero, change);
    }

    [Fact]
    public void Still_part_gets_cross_product_times_ten_k_squared()
    {
        // Up axis towards +X: up × (10 · x) = -10 z; k = 5 · 0.08 = 0.4.
        Assert.True(AlignmentMath.TryGetChange(Vector3.UnitY, Vector3.UnitX, Vector3.Zero, 0.1f, 5f, out var change));
        Assert.Equal(0f, change.X, 5);
        Assert.Equal(0f, change.Y, 5);
        Assert.Equal(-10f * 0.4f * 0.4f, change.Z, 4);
    }

    [Fact]
    public void Effort_grows_with_the_square_of_speed_and_the_target_length()
    {
        AlignmentMath.TryGetChange(Vector3.UnitY, Vector3.UnitX, Vector3.Zero, 0.1f, 5f, out var slow);
        AlignmentMath.TryGetChange(Vector3.UnitY, Vector3.UnitX, Vector3.Zero, 0.1f, 10f, out var fast);
        AlignmentMath.TryGetChange(Vector3.UnitY, 2f * Vector3.UnitX, Vector3.Zero, 0.1f, 5f, out var longer);
        Assert.Equal(4f * slow.Z, fast.Z, 4);
        Assert.Equal(2f * slow.Z, longer.Z, 4);
    }

    [Fact]
    public void A_part_spinning_fast_towards_its_target_is_braked_before_the_axes_meet()
    {
        // The up axis leans 60° towards +X and spins on about -Z (towards +X) at 3 rad/s: the look-ahead of
        // 3 · 0.1 / 0.4 = 0.75 rad carries it about 13° past +X.
        var axis = Vector3.Normalize(new Vector3(0.866f, 0.5f, 0f));
        var spin = new Vector3(0f, 0f, -3f);
        Assert.True(AlignmentMath.TryGetChange(axis, Vector3.UnitX, spin, 0.1f, 5f, out var change));
        // The look-ahead carries the axis past +X, so the change opposes the spin.
        Assert.True(change.Z > 0f, $"expected braking, got {change}");

        // Without spin the same axis is pulled on towards +X.
        AlignmentMath.TryGetChange(axis, Vector3.UnitX, Vector3.Zero, 0.1f, 5f, out var still);
        Assert.True(still.Z < 0f);
    }
}
