using LiteNetLib;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.RoomServer;

/// <summary>
/// Matchmaking: random joins, room creation and the join-or-create that does both in one step. Rooms live in
/// the <see cref="IRoomDirectory"/>.
/// </summary>
public sealed partial class RoomService
{
    bool HandleJoinRandom(ServicePeer peer, ref WireReader body)
    {
        var query = ReadQuery(peer, ref body);
        if (!body.IsComplete) return false;
        if (peer.Stage != PeerStage.AtMaster) return RefuseOutOfOrder(peer, OpCode.JoinRandomRoom);
        if (directory.FindOpen(query) is not { } room)
        {
            WireMessages.JoinRandomFailed(writer, ServiceErrorCode.NoMatchFound, "No open room to join.");
            Send(peer, writer, DeliveryMethod.ReliableOrdered);
            return true;
        }
        Join(peer, room);
        return true;
    }

    bool HandleCreate(ServicePeer peer, ref WireReader body)
    {
        var spec = ReadRoomSpec(ref body);
        if (!body.IsComplete) return false;
        if (peer.Stage != PeerStage.AtMaster) return RefuseOutOfOrder(peer, OpCode.CreateRoom);
        if (MakeRoom(peer, spec, out var problem) is not { } room) return Refuse(peer, OpCode.CreateRoom, problem.Code, problem.Text);
        directory.Add(room);
        Created(peer, room);
        return true;
    }

    /// <summary>
    /// Joins the oldest room that fits or makes one, as one step of the service thread: whoever asks next finds the
    /// room made here. A refusal (the service full, options it will not take) is answered as a failed random join.
    /// </summary>
    bool HandleJoinOrCreate(ServicePeer peer, ref WireReader body)
    {
        var query = ReadQuery(peer, ref body);
        var spec = ReadRoomSpec(ref body);
        if (!body.IsComplete) return false;
        if (peer.Stage != PeerStage.AtMaster) return RefuseOutOfOrder(peer, OpCode.JoinOrCreateRoom);
        (ServiceErrorCode Code, string Text) problem = default;
        var room = directory.FindOrAdd(query, () => MakeRoom(peer, spec, out problem), out bool created);
        if (room == null)
        {
            WireMessages.JoinRandomFailed(writer, problem.Code, problem.Text ?? "No room could be made.");
            Send(peer, writer, DeliveryMethod.ReliableOrdered);
            return true;
        }
        if (created) Created(peer, room);
        else Join(peer, room);
        return true;
    }

    static RoomQuery ReadQuery(ServicePeer peer, ref WireReader body)
    {
        byte wantedMax = body.ReadByte();
        var wanted = PropertyCodec.Read(ref body, allowRemovals: false);
        return new RoomQuery(peer.AppVersion, wantedMax, wanted);
    }

    readonly record struct RoomSpec(int MaxPlayers, RoomFlags Flags, Dictionary<string, object?> Properties);

    static RoomSpec ReadRoomSpec(ref WireReader body)
    {
        int maxPlayers = body.ReadByte();
        var flags = (RoomFlags)body.ReadByte();
        var properties = PropertyCodec.Read(ref body, allowRemovals: false);
        return new RoomSpec(maxPlayers, flags, properties);
    }

    /// <summary>A new room of the peer's version, not yet in the directory; null with the reason when the service will not make it.</summary>
    Room? MakeRoom(ServicePeer peer, in RoomSpec spec, out (ServiceErrorCode Code, string Text) problem)
    {
        problem = default;
        if (directory.Count >= options.MaxRooms)
        {
            problem = (ServiceErrorCode.ServiceFull, "The service holds too many rooms.");
            return null;
        }
        // The creator becomes the master, so it may set the match's properties, but only to valid values.
        if (options.PropertyRules.Check(spec.Properties, fromMaster: true, setsOpenFlag: false) is { } invalid)
        {
            Stats.RefusedOperation();
            problem = (ServiceErrorCode.NotAllowed, invalid);
            return null;
        }
        int maxPlayers = spec.MaxPlayers is 0 or > WireLimits.MaxPlayersPerRoom ? WireLimits.MaxPlayersPerRoom : spec.MaxPlayers;
        var room = new Room($"room-{++roomCounter}", peer.AppVersion, maxPlayers)
        {
            IsOpen = (spec.Flags & RoomFlags.Open) != 0,
            IsVisible = (spec.Flags & RoomFlags.Visible) != 0,
        };
        if (room.Properties.TryApply(spec.Properties) is { } refused)
        {
            problem = (ServiceErrorCode.InvalidOperation, refused);
            return null;
        }
        return room;
    }

    /// <summary>The peer made the room (already in the directory) and enters it as its first player and master.</summary>
    void Created(ServicePeer peer, Room room)
    {
        Stats.RoomCount = directory.Count;
        if (options.LogEvents) Log.Info($"Room service: {peer.Label} created {room.Name} for {room.MaxPlayers} players (version \"{room.AppVersion}\").");
        Join(peer, room);
    }

    void RemoveEmptyRoom(Room room)
    {
        directory.Remove(room);
        Stats.RoomCount = directory.Count;
        if (options.LogEvents) Log.Info($"Room service: {room.Name} is empty and removed.");
    }
}
