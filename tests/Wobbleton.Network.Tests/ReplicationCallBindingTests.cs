/*
 * Exercises two parts of replication without a connection. RemoteCalls.Invoke is run directly on a
 * component in a local world, with the table in Cases giving the expected outcome and the text the
 * handler should record. SerializationStream is then written and read up to its limits and beyond,
 * checking its Failed flag at each stage.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking.Replication;

namespace Wobbleton.Network.Tests;

/// <summary>Which handler a remote call reaches, without the network; and the bounds of the state stream.</summary>
public class ReplicationCallBindingTests
{
    sealed class Handlers : Component
    {
        /// <summary>
        /// Handlers write their received values here, so a test sees which one ran and what
        /// defaults were filled in.
        /// </summary>
        public readonly List<string> heard = new();
        public void PunRpc_Int(int v) => heard.Add($"int {v}");
        public void PunRpc_Mixed(float f, string? s, bool b) => heard.Add($"mixed {f} {s ?? "null"} {b}");
        public void PunRpc_Sender(RemoteCallInfo info) => heard.Add($"sender {info.SenderPlayerNumber}");
        public void PunRpc_Optional(int v, int w = 9, RemoteCallInfo info = default) => heard.Add($"optional {v} {w} {info.SenderPlayerNumber}");
        public void PunRpc_Object(GameObject? o) => heard.Add("object");
        /// <summary>
        /// Its parameter would fit the call; only the missing prefix makes it NotCallable.
        /// </summary>
        public void Plain(int v) => heard.Add("plain");
    }

    /// <summary>
    /// Arguments must match in type and number: 3f is refused for an int. Null suits the string
    /// parameter but not the GameObject one. With [1], PunRpc_Optional keeps w at 9 and gets sender
    /// 4 from the call info, not from the arguments.
    /// </summary>
    public static TheoryData<string, object?[], CallOutcome, string?> Cases() => new()
    {
        { "PunRpc_Int", [3], CallOutcome.Delivered, "int 3" },
        { "PunRpc_Int", [3f], CallOutcome.WrongArguments, null },
        { "PunRpc_Int", [], CallOutcome.WrongArguments, null },
        { "PunRpc_Int", [1, 2], CallOutcome.WrongArguments, null },
        { "PunRpc_Mixed", [1.5f, null, true], CallOutcome.Delivered, "mixed 1.5 null True" },
        { "PunRpc_Mixed", [1.5f, "x", 1], CallOutcome.WrongArguments, null },
        { "PunRpc_Sender", [], CallOutcome.Delivered, "sender 4" },
        { "PunRpc_Optional", [1], CallOutcome.Delivered, "optional 1 9 4" },
        { "PunRpc_Optional", [1, 2], CallOutcome.Delivered, "optional 1 2 4" },
        { "PunRpc_Object", [null], CallOutcome.WrongArguments, null },
        { "PunRpc_Missing", [], CallOutcome.UnknownMethod, null },
        { "Plain", [1], CallOutcome.NotCallable, null },
        { "PunRpc_", [], CallOutcome.NotCallable, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_call_runs_the_handler_whose_parameters_take_its_arguments(string method, object?[] args, CallOutcome outcome, string? heard)
    {
        RemoteCalls.CallablePrefixes = ReplicationPeer.GamePrefixes;
        using var world = new GameWorld();
        var handlers = new GameObject("Target").AddComponent<Handlers>();
        Assert.Equal(outcome, RemoteCalls.Invoke(handlers.GameObject, method, args, new RemoteCallInfo(4)));
        // A null expectation means an empty list, so a refused call must not have run any handler.
        Assert.Equal(heard == null ? [] : [heard], handlers.heard);
    }

    [Fact]
    public void The_state_stream_fails_instead_of_overrunning_and_reads_past_the_end_as_defaults()
    {
        var stream = new SerializationStream();
        stream.BeginWrite();
        // Four bytes per int fill the stream exactly to its limit, which leaves no room for the
        // single byte that follows.
        for (int i = 0; i < ReplicationLimits.MaxStateBytesPerView / 4; i++) stream.WriteInt32(i);
        Assert.False(stream.Failed);
        stream.WriteByte(1);
        Assert.True(stream.Failed);

        // Starting a read clears the earlier write failure. The bytes 1, 0, 0, 0 form the int 1
        // and the fifth is the byte 2, so the vector read finds nothing left.
        stream.BeginRead([1, 0, 0, 0, 2]);
        Assert.Equal(1, stream.ReadInt32());
        Assert.Equal(2, stream.ReadByte());
        Assert.False(stream.Failed);
        Assert.Equal(Vector3.Zero, stream.ReadVector3());
        Assert.True(stream.Failed);
        stream.BeginRead(new byte[ReplicationLimits.MaxStateBytesPerView + 1]);
        Assert.True(stream.Failed);
    }
}
