using System.Numerics;
using Wobbleton.Game.Character;

namespace Wobbleton.Network.Tests;

/// <summary>The copy's buffer of its owner's states: what moment it shows, and where the owner was then.</summary>
public class ReplicatedStatesTests
{
    /// <summary>An owner walking along +x at 2 m/s, sending 20 states a second that take <paramref name="trip"/> seconds to arrive.</summary>
    static ReplicatedStates Walk(int states, double trip = 0.03)
    {
        var buffer = new ReplicatedStates();
        for (int i = 0; i < states; i++) buffer.Add(i * 0.05, i * 0.05 + trip, new Vector3(i * 0.1f, 0f, 0f), Vector3.UnitX);
        return buffer;
    }

    [Theory]
    // now (this peer's clock) → the owner's x shown: 0.1 s behind the newest state (sent at 0.9 s, x = 1.8 m).
    [InlineData(0.9 + 0.03, 1.6f)]
    [InlineData(0.9 + 0.03 + 0.025, 1.65f)]
    // Past the newest state the path is carried on, at most 0.25 s, then held.
    [InlineData(0.9 + 0.03 + 0.2, 2.0f)]
    [InlineData(0.9 + 0.03 + 3.0, 1.8f + 0.5f)]
    // Before the oldest held state: the oldest.
    [InlineData(-5.0, 0f)]
    public void It_shows_the_owner_a_tenth_of_a_second_back_between_real_states_and_extrapolates_a_little(double now, float x)
    {
        var buffer = Walk(19);
        Assert.True(buffer.Sample(now, out var at, out var velocity, out var facing));
        Assert.Equal(x, at.X, 1e-3f);
        Assert.Equal(Vector3.UnitX, facing);
        if (now > 0) Assert.Equal(2f, velocity.X, 1e-3f);
    }

    [Fact]
    public void Duplicates_and_overtaken_states_change_nothing_and_the_quickest_trip_sets_the_clock()
    {
        var buffer = Walk(10, trip: 0.2);
        // One quick packet: from now on the copy runs 0.15 s closer to its owner.
        buffer.Add(0.5, 0.55, new Vector3(1f, 0f, 0f), Vector3.UnitX);
        buffer.Add(0.5, 0.56, new Vector3(9f, 0f, 0f), Vector3.UnitX);
        buffer.Add(0.3, 0.57, new Vector3(9f, 0f, 0f), Vector3.UnitX);
        Assert.Equal(11, buffer.Count);
        Assert.Equal(0.5 - ReplicatedStates.InterpolationDelay, buffer.ShownOwnerTime(0.55)!.Value, 1e-9);
        Assert.True(buffer.Sample(0.55, out var at, out _, out _));
        Assert.Equal(0.8f, at.X, 1e-3f);
    }

    [Fact]
    public void A_slower_route_is_followed_slowly_and_the_ring_keeps_only_the_newest()
    {
        var buffer = Walk(ReplicatedStates.Capacity * 3, trip: 0.03);
        Assert.Equal(ReplicatedStates.Capacity, buffer.Count);
        double last = (ReplicatedStates.Capacity * 3 - 1) * 0.05;
        // The trip grows to 0.2 s: the shown moment falls back gradually, not in one jump.
        double before = buffer.ShownOwnerTime(last + 0.03)!.Value;
        for (int i = 1; i <= 100; i++) buffer.Add(last + i * 0.05, last + i * 0.05 + 0.2, Vector3.Zero, Vector3.UnitX);
        double nowAfter = last + 100 * 0.05 + 0.2;
        double behind = nowAfter - buffer.ShownOwnerTime(nowAfter)!.Value;
        Assert.InRange(behind, 0.2 + 0.05, 0.2 + ReplicatedStates.InterpolationDelay + 0.02);
        Assert.True(before > 0);
        Assert.Null(new ReplicatedStates().ShownOwnerTime(1.0));
        Assert.False(new ReplicatedStates().Sample(1.0, out _, out _, out _));
    }

    [Theory]
    [InlineData(0.0, 0.099, 0.101)]
    [InlineData(0.04, 0.099, 0.101)]
    [InlineData(0.08, 0.12, 0.16)]
    [InlineData(0.5, 0.29, 0.301)]
    public void A_jittery_link_is_shown_further_back_a_clean_one_a_tenth_of_a_second(double jitter, double atLeast, double atMost)
    {
        var buffer = new ReplicatedStates();
        var random = new Random(5);
        for (int i = 0; i < 200; i++) buffer.Add(i * 0.05, i * 0.05 + 0.1 + random.NextDouble() * jitter, Vector3.Zero, Vector3.UnitX);
        Assert.InRange(buffer.Delay, atLeast, atMost);
    }
}
