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
        if (directory.FindOpen(query) is not { } room) return JoinFailed(peer, ServiceErrorCode.NoMatchFound, "No open room to join.");
        Join(peer, room);
        return true;
    }

    bool HandleCreate(ServicePeer peer, ref WireReader body)
    {
        var asked = ReadRoomRequest(ref body);
        if (!body.IsComplete) return false;
        if (peer.Stage != PeerStage.AtMaster) return RefuseOutOfOrder(peer, OpCode.CreateRoom);
        if (MakeRoom(peer, asked, null, out var problem) is not { } room) return Refuse(peer, OpCode.CreateRoom, problem.Code, problem.Text);
        directory.Add(room);
        Created(peer, room);
        return true;
    }

    /// <summary>
    /// Joins the oldest room that fits or makes one, as one step of the service thread (and, in a cluster, of the
    /// shared directory): whoever asks next finds the room made here. A room on another node is answered with a
    /// hand-over. A refusal (the service full, options it will not take) is answered as a failed random join.
    /// </summary>
    bool HandleJoinOrCreate(ServicePeer peer, ref WireReader body)
    {
        var query = ReadQuery(peer, ref body);
        var asked = ReadRoomRequest(ref body);
        if (!body.IsComplete) return false;
        if (peer.Stage != PeerStage.AtMaster) return RefuseOutOfOrder(peer, OpCode.JoinOrCreateRoom);
        (ServiceErrorCode Code, string Text) problem = default;
        var placement = directory.FindOrAdd(query, name => MakeRoom(peer, asked, name, out problem), asked.Record);
        if (placement.Remote is { } there)
        {
            if (options.LogEvents) Log.Info($"Room service: {peer.Label} handed over to {there.RoomName} at {there.Host}:{there.Port}.");
            WireMessages.HandedOver(writer, there.RoomName, there.Host, there.Port, there.Ticket);
            Send(peer, writer, DeliveryMethod.ReliableOrdered);
            return true;
        }
        if (placement.Local is not { } room)
            return JoinFailed(peer, problem.Code == ServiceErrorCode.None ? ServiceErrorCode.ServiceFull : problem.Code, problem.Text ?? "No room could be made.");
        if (placement.Created) Created(peer, room);
        else Join(peer, room);
        return true;
    }

    /// <summary>
    /// A client handed over by another node takes the place held for it: in the room if it is here already, else in
    /// the room it makes with the options it asked for. A ticket that holds nothing (expired, forged) is a failed join.
    /// </summary>
    bool HandleClaim(ServicePeer peer, ref WireReader body)
    {
        string name = body.ReadString(WireLimits.MaxRoomNameBytes);
        string ticket = body.ReadString(WireLimits.MaxTicketBytes);
        var asked = ReadRoomRequest(ref body);
        if (!body.IsComplete || name.Length == 0 || ticket.Length == 0) return false;
        if (peer.Stage != PeerStage.AtMaster) return RefuseOutOfOrder(peer, OpCode.ClaimRoom);
        var room = directory.Find(name);
        if ((room != null && room.AppVersion != peer.AppVersion) || !directory.HoldsPlace(name, ticket))
            return JoinFailed(peer, ServiceErrorCode.NoMatchFound, "The place held for you has gone.");
        if (room == null)
        {
            if (MakeRoom(peer, asked, name, out var problem) is not { } made) return JoinFailed(peer, problem.Code, problem.Text);
            directory.Add(made);
            Created(peer, made, ticket);
            return true;
        }
        if (room.IsFull || !room.IsOpen) return JoinFailed(peer, ServiceErrorCode.RoomFull, "The room filled up before you arrived.");
        Join(peer, room, ticket);
        return true;
    }

    bool JoinFailed(ServicePeer peer, ServiceErrorCode code, string text)
    {
        WireMessages.JoinRandomFailed(writer, code, text);
        Send(peer, writer, DeliveryMethod.ReliableOrdered);
        return true;
    }

    static RoomQuery ReadQuery(ServicePeer peer, ref WireReader body)
    {
        byte wantedMax = body.ReadByte();
        var wanted = PropertyCodec.Read(ref body, allowRemovals: false);
        return new RoomQuery(peer.AppVersion, wantedMax, wanted);
    }

    /// <summary>The room a client asks for, should one be made: player limit, open and visible flags, properties.</summary>
    readonly record struct RoomRequest(int MaxPlayers, RoomFlags Flags, Dictionary<string, object?> Properties)
    {
        /// <summary>What a shared directory keeps of the room made from it.</summary>
        public RoomRecord Record => new(ClampMaxPlayers(MaxPlayers), (Flags & RoomFlags.Open) != 0 && (Flags & RoomFlags.Visible) != 0, Properties);
    }

    static RoomRequest ReadRoomRequest(ref WireReader body)
    {
        int maxPlayers = body.ReadByte();
        var flags = (RoomFlags)body.ReadByte();
        var properties = PropertyCodec.Read(ref body, allowRemovals: false);
        return new RoomRequest(maxPlayers, flags, properties);
    }

    static int ClampMaxPlayers(int asked) => asked is 0 or > WireLimits.MaxPlayersPerRoom ? WireLimits.MaxPlayersPerRoom : asked;

    /// <summary>
    /// A new room of the peer's version, not yet in the directory, named <paramref name="name"/> or by the service;
    /// null with the reason when the service will not make it.
    /// </summary>
    Room? MakeRoom(ServicePeer peer, in RoomRequest asked, string? name, out (ServiceErrorCode Code, string Text) problem)
    {
        problem = default;
        if (directory.Count >= options.MaxRooms)
        {
            problem = (ServiceErrorCode.ServiceFull, "The service holds too many rooms.");
            return null;
        }
        // The creator becomes the master, so it may set the match's properties, but only to valid values.
        if (options.PropertyRules.Check(asked.Properties, fromMaster: true, setsOpenFlag: false) is { } invalid)
        {
            Stats.RefusedOperation();
            problem = (ServiceErrorCode.NotAllowed, invalid);
            return null;
        }
        var room = new Room(name ?? $"room-{++roomCounter}", peer.AppVersion, ClampMaxPlayers(asked.MaxPlayers))
        {
            IsOpen = (asked.Flags & RoomFlags.Open) != 0,
            IsVisible = (asked.Flags & RoomFlags.Visible) != 0,
        };
        if (room.Properties.TryApply(asked.Properties) is { } refused)
        {
            problem = (ServiceErrorCode.InvalidOperation, refused);
            return null;
        }
        return room;
    }

    /// <summary>The peer made the room (already in the directory) and enters it as its first player and master.</summary>
    void Created(ServicePeer peer, Room room, string? claimedTicket = null)
    {
        Stats.RoomCount = directory.Count;
        if (options.LogEvents) Log.Info($"Room service: {peer.Label} created {room.Name} for {room.MaxPlayers} players (version \"{room.AppVersion}\").");
        Join(peer, room, claimedTicket);
    }

    void RemoveEmptyRoom(Room room)
    {
        directory.Remove(room);
        Stats.RoomCount = directory.Count;
        if (options.LogEvents) Log.Info($"Room service: {room.Name} is empty and removed.");
    }
}
