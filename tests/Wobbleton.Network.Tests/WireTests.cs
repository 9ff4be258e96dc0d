/*
 * Checks the wire format without a network: messages and property tables are written to bytes,
 * read back, cut short or damaged. Neither reader nor writer is expected to throw on bad input.
 * The reader shows failure through TryOpen or IsComplete and the writer through IsValid, so the
 * tests look at those after each step. PropertySet, which holds a table within its limits, is
 * tested here too.
 */
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Network.Tests;

public class WireTests
{
    /// <summary>
    /// Fails on an invalid message, so the tests that use it start from good bytes, and returns a
    /// copy that does not depend on the writer.
    /// </summary>
    static byte[] Build(Action<WireWriter> build)
    {
        var w = new WireWriter();
        build(w);
        Assert.True(w.IsValid, w.Problem);
        return w.Written.ToArray();
    }

    [Fact]
    public void Every_property_type_survives_the_round_trip()
    {
        // The null entry stands for a removal, which is why the table is read with allowRemovals
        // on.
        var table = new Dictionary<string, object?>
        {
            ["a"] = 7, ["f"] = -1.5f, ["s"] = "grüße", ["b"] = true, ["bytes"] = new byte[] { 1, 2, 3 }, ["gone"] = null,
        };
        var bytes = Build(w => WireMessages.SetPlayerProperties(w, table));

        Assert.True(WireReader.TryOpen(bytes, out var op, out var body));
        Assert.Equal(OpCode.SetPlayerProperties, op);
        var read = PropertyCodec.Read(ref body, allowRemovals: true);
        Assert.True(body.IsComplete);
        Assert.Equal(table.Count, read.Count);
        foreach (var (key, value) in table) Assert.True(PropertyCodec.ValuesEqual(value, read[key]), key);
    }

    [Fact]
    public void Every_truncation_of_a_message_is_detected()
    {
        var bytes = Build(w => WireMessages.CreateRoom(w, 4, RoomFlags.Open | RoomFlags.Visible,
            new Dictionary<string, object?> { ["a"] = 3, ["name"] = "x", ["blob"] = new byte[10] }));
        // Starts at 2 because the version and operation bytes must be there for TryOpen to
        // succeed. Each longer cut opens, and the loss must show in the body.
        for (int cut = 2; cut < bytes.Length; cut++)
        {
            Assert.True(WireReader.TryOpen(bytes.AsSpan(0, cut), out _, out var body));
            // These two reads step over the room size and the flags, which come before the
            // property table.
            body.ReadByte();
            body.ReadByte();
            PropertyCodec.Read(ref body, allowRemovals: false);
            Assert.False(body.IsComplete, $"cut at {cut}");
        }
    }

    /// <summary>
    /// The first byte of each table is its number of entries, so 33 on its own is enough to be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 1, 0, (byte)'k', 4, 2 }, "a bool that is neither 0 nor 1")]
    [InlineData(new byte[] { 1, 1, 0, (byte)'k', 9, 0 }, "an unknown type tag")]
    [InlineData(new byte[] { 1, 1, 0, (byte)'k', 0 }, "a removal where removals are not allowed")]
    [InlineData(new byte[] { 1, 0, 0, 1, 0, 0, 0, 0 }, "an empty key")]
    [InlineData(new byte[] { 1, 2, 0, 0xC3, 0x28, 1, 0, 0, 0, 0 }, "a key that is not UTF-8")]
    [InlineData(new byte[] { 2, 1, 0, (byte)'k', 1, 0, 0, 0, 0, 1, 0, (byte)'k', 1, 0, 0, 0, 0 }, "a duplicate key")]
    [InlineData(new byte[] { 1, 1, 0, (byte)'k', 3, 0xFF, 0xFF }, "a string longer than allowed")]
    [InlineData(new byte[] { 33 }, "more entries than allowed")]
    public void Bad_tables_fail_the_reader(byte[] body, string what)
    {
        var reader = new WireReader(body);
        // Read hands back no error of its own; the reader remembers the failure and IsComplete
        // reports it.
        PropertyCodec.Read(ref reader, allowRemovals: false);
        Assert.False(reader.IsComplete, what);
    }

    [Fact]
    public void A_message_of_another_protocol_version_is_not_opened()
    {
        // The first message is whole but one version too new; the second has the right version and
        // no operation byte.
        Assert.False(WireReader.TryOpen([WireLimits.ProtocolVersion + 1, (byte)OpCode.LeaveRoom], out _, out _));
        Assert.False(WireReader.TryOpen([WireLimits.ProtocolVersion], out _, out _));
    }

    [Fact]
    public void Values_over_their_limits_fail_the_writer_instead_of_throwing()
    {
        // The string and the payload are each one past their limit, so a limit that is off by one
        // would show.
        var w = new WireWriter();
        WireMessages.SetRoomProperties(w, RoomFlags.None, new Dictionary<string, object?> { ["s"] = new string('x', WireLimits.MaxStringValueBytes + 1) });
        Assert.False(w.IsValid);
        WireMessages.Relay(w, RelayTarget.Others, 0, new byte[WireLimits.MaxRelayPayloadBytes + 1]);
        Assert.False(w.IsValid);
        WireMessages.Connect(w, "");
        Assert.False(w.IsValid);
    }

    [Fact]
    public void A_property_set_applies_all_changes_or_none()
    {
        var set = new PropertySet();
        // Null means the change was applied; anything else describes why it was refused.
        Assert.Null(set.TryApply(new Dictionary<string, object?> { ["a"] = 1 }));
        var tooMany = new Dictionary<string, object?>();
        // These keys fill the limit by themselves, and with the "a" already there the set would be
        // one over.
        for (int i = 0; i < WireLimits.MaxPropertyEntries; i++) tooMany[$"k{i}"] = i;
        Assert.NotNull(set.TryApply(tooMany));
        Assert.Single(set.Values);

        var changed = new Dictionary<string, object?>();
        Assert.Null(set.TryApply(new Dictionary<string, object?> { ["a"] = 1, ["b"] = 2, ["missing"] = null }, changed));
        // Only "b" is reported: "a" already had the value 1, and removing "missing" changes
        // nothing.
        Assert.Equal(["b"], changed.Keys);

        var big = new Dictionary<string, object?>();
        for (int i = 0; i < 3; i++) big[$"blob{i}"] = new byte[WireLimits.MaxBlobValueBytes];
        // Each blob is allowed alone but the three together are too much, so the set keeps just
        // "a" and "b".
        Assert.NotNull(set.TryApply(big));
        Assert.Equal(2, set.Values.Count);
    }

    [Fact]
    public void Disconnect_reasons_round_trip_and_garbage_is_refused()
    {
        Assert.True(WireProtocol.TryReadDisconnectReason(WireProtocol.WriteDisconnectReason(Engine.Networking.DisconnectCause.Flooding), out var cause));
        Assert.Equal(Engine.Networking.DisconnectCause.Flooding, cause);
        // The version is right but 200 is no known cause. Empty data is refused as well.
        Assert.False(WireProtocol.TryReadDisconnectReason([WireLimits.ProtocolVersion, 200], out _));
        Assert.False(WireProtocol.TryReadDisconnectReason([], out _));
    }
}
