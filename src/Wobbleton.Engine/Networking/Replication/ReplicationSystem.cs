using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Wire;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// Keeps a world's networked objects in step with the other peers of the room, over the client's relay:
/// instantiations and destructions, remote calls, and the owners' per-tick state. Made with the world's
/// <see cref="NetworkClient"/>, so every peer listens from the start.
/// <para>Trust: the service stamps each relayed message with its real sender. A view id carries its owner's player
/// number, so a peer can only create objects in its own name; destroy and state messages about a view are taken
/// only from its owner. Anything else, and anything malformed or over a bound, is dropped and counted (logged).</para>
/// <para>A peer that joins later hears of every object from its owner, at the object's current pose. The objects
/// of a player who leaves are removed; leaving the room removes every copy here.</para>
/// <para>While a scene loads, reliable messages are held back (at most <see cref="ReplicationLimits.MaxHeldMessages"/>)
/// and handled once the new scene is in place, so copies are not made in the scene being left; state that
/// arrives meanwhile is dropped, the next tick brings it again.</para>
/// </summary>
public sealed class ReplicationSystem : EngineSystem
{
    const int LoggedDrops = 20;

    readonly Dictionary<int, NetworkView> views = new();
    readonly Dictionary<int, int> copiesPerOwner = new();
    readonly Dictionary<int, int> lastStateSequence = new();
    readonly Queue<(int sender, byte[] payload)> held = new();
    readonly HashSet<int> refusalLogged = new();
    readonly List<NetworkView> scratch = new();
    readonly WireWriter writer = new(WireLimits.MaxRelayPayloadBytes);
    readonly SerializationStream stream = new();
    NetworkSystem? network;
    NetworkClient? client;
    int nextLocalId;
    int stateSequence;
    long dropped;
    long stateBytesSent;
    long refused;

    /// <summary>Networked objects this peer knows in the room (its own and the copies).</summary>
    public int ViewCount => views.Count;

    /// <summary>Replication messages dropped as malformed, over a bound, unknown or from a peer without the right.</summary>
    public long DroppedMessages => dropped;

    /// <summary>Bytes of state messages this peer has handed to the client, before the service's and the transport's headers.</summary>
    public long StateBytesSent => stateBytesSent;

    /// <summary>Remote calls that arrived well-formed but that their handlers refused: the sender had no right to them.</summary>
    public long RefusedCalls => Interlocked.Read(ref refused);

    /// <summary>
    /// Where networked objects may be: an instantiation elsewhere is dropped, and <see cref="AcceptsPlace"/> tells
    /// state readers whether a replicated position is believable. A scene that networks objects sets it to its
    /// play area; null accepts any finite place.
    /// </summary>
    public Bounds? AcceptedPlaces { get; set; }

    /// <summary>Whether a replicated position is finite and inside <see cref="AcceptedPlaces"/>.</summary>
    public bool AcceptsPlace(Vector3 place) => MathUtil.IsFinite(place) && (AcceptedPlaces is not { } area || area.Contains(place));

    /// <summary>This peer's player number in the room (0 outside one).</summary>
    public int LocalPlayerNumber => client?.LocalPlayer.ActorNumber ?? 0;

    /// <summary>The networked object with that view id, or null.</summary>
    public NetworkView? Find(int viewId) => views.GetValueOrDefault(viewId);

    /// <summary>Whether objects made now are networked: in a room of the service (offline mode's room is not one).</summary>
    public bool IsOnline => client is { InRoom: true, OfflineMode: false };

    internal void Attach(NetworkSystem system, NetworkClient made)
    {
        network = system;
        client = made;
        made.MessageReceived += OnMessage;
        made.PlayerEntered += OnPlayerEntered;
        made.PlayerLeft += OnPlayerLeft;
        made.LeftRoom += OnLeftRoom;
        made.Disconnected += OnDisconnected;
        made.JoinedRoom += OnJoinedRoom;
        system.SerializationTick += OnSerializationTick;
    }

    public override void FrameStart() => ReleaseHeld();

    public override void Shutdown()
    {
        if (client != null)
        {
            client.MessageReceived -= OnMessage;
            client.PlayerEntered -= OnPlayerEntered;
            client.PlayerLeft -= OnPlayerLeft;
            client.LeftRoom -= OnLeftRoom;
            client.Disconnected -= OnDisconnected;
            client.JoinedRoom -= OnJoinedRoom;
        }
        if (network != null) network.SerializationTick -= OnSerializationTick;
        views.Clear();
        held.Clear();
    }

    // ---- this peer's operations ----

    /// <summary>Makes an object of this peer in the room and tells the others; null (logged) when it cannot.</summary>
    internal GameObject? Instantiate(Prefab prefab, string path, Vector3 position, Quaternion rotation, byte group, object?[] data)
    {
        var c = client!;
        int owner = c.LocalPlayer.ActorNumber;
        if (owner is < 1 or > ReplicationLimits.MaxOwnerNumber || nextLocalId >= ReplicationLimits.ViewIdsPerPlayer - 1)
        {
            Log.Error($"Network instantiation of '{path}' failed: no view id left for player {owner}.");
            return null;
        }
        int viewId = owner * ReplicationLimits.ViewIdsPerPlayer + ++nextLocalId;
        var message = new InstantiateMessage(viewId, path, group, position, rotation, data);
        ReplicationMessages.WriteInstantiate(writer, message);
        if (!writer.IsValid)
        {
            Log.Error($"Network instantiation of '{path}' failed: {writer.Problem}.");
            return null;
        }
        var obj = prefab.Instantiate(position, rotation, root => Prepare(root, message, owner, mine: true));
        var view = obj.GetComponent<NetworkView>()!;
        CollectObserved(view);
        // Written again: components that woke up may have sent calls through the same writer meanwhile.
        ReplicationMessages.WriteInstantiate(writer, message);
        c.SendToOthers(writer.Written, reliable: true);
        NetworkObjects.Notify(obj, view);
        return obj;
    }

    /// <summary>Removes this peer's object on every peer. Another peer's object is refused (logged): only its owner may.</summary>
    internal void Destroy(NetworkView view)
    {
        if (!view.IsMine)
        {
            Log.Warning($"Network destroy of '{view.Name}' refused: {view} belongs to another player.");
            return;
        }
        if (client!.InRoom)
        {
            ReplicationMessages.WriteDestroy(writer, view.ViewId);
            client.SendToOthers(writer.Written, reliable: true);
        }
        Remove(view);
    }

    internal bool SendCall(NetworkView view, string method, CallTarget target, object?[] args)
    {
        var c = client;
        if (c == null || !c.InRoom || view.Replication != this) return false;
        if (target.IsNobody)
        {
            Log.Warning($"Remote call {method} of {view} not sent: no such player.");
            return false;
        }
        if (!RemoteCalls.IsCallableName(method))
        {
            Log.Warning($"Remote call {method} of {view} not sent: not a remote-call name.");
            return false;
        }
        if (ReplicationValues.Check(args, ReplicationLimits.MaxCallArguments) is { } problem)
        {
            Log.Warning($"Remote call {method} of {view} not sent: {problem}.");
            return false;
        }
        int self = c.LocalPlayer.ActorNumber;
        if (target.PlayerNumber == self)
        {
            Deliver(view, method, args, self);
            return true;
        }
        ReplicationMessages.WriteCall(writer, view.ViewId, method, args);
        if (!writer.IsValid)
        {
            Log.Warning($"Remote call {method} of {view} not sent: {writer.Problem}.");
            return false;
        }
        return target.IsOthers
            ? c.SendToOthers(writer.Written, reliable: true)
            : c.SendTo(target.PlayerNumber, writer.Written, reliable: true);
    }

    internal void Forget(NetworkView view)
    {
        if (!views.TryGetValue(view.ViewId, out var known) || known != view) return;
        views.Remove(view.ViewId);
        view.Replication = null;
        if (!view.IsMine && copiesPerOwner.TryGetValue(view.OwnerActorNumber, out int n))
        {
            if (n <= 1) copiesPerOwner.Remove(view.OwnerActorNumber);
            else copiesPerOwner[view.OwnerActorNumber] = n - 1;
        }
    }

    void Remove(NetworkView view)
    {
        Forget(view);
        GameObject.Destroy(view.GameObject);
    }

    void Prepare(GameObject root, in InstantiateMessage m, int owner, bool mine)
    {
        var view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
        view.ViewId = m.ViewId;
        view.OwnerActorNumber = owner;
        view.IsMine = mine;
        view.InstantiationData = m.Data;
        view.PrefabPath = m.PrefabPath;
        view.Group = m.Group;
        view.Replication = this;
        views[m.ViewId] = view;
        if (!mine) copiesPerOwner[owner] = copiesPerOwner.GetValueOrDefault(owner) + 1;
    }

    static void CollectObserved(NetworkView view)
    {
        if (view.Observed.Count > 0) return;
        foreach (var c in view.GameObject.Components)
            if (c is INetworkObserved observed) view.Observed.Add(observed);
    }

    // ---- the client's notifications ----

    void OnJoinedRoom()
    {
        nextLocalId = 0;
        refusalLogged.Clear();
        lastStateSequence.Clear();
    }

    void OnPlayerEntered(NetworkPlayer player)
    {
        foreach (var view in views.Values)
        {
            if (!view.IsMine || view.IsDestroyed || view.GameObject.IsDestroyed) continue;
            var t = view.Transform;
            ReplicationMessages.WriteInstantiate(writer, new InstantiateMessage(view.ViewId, view.PrefabPath, view.Group, t.Position, t.Rotation, view.InstantiationData));
            if (writer.IsValid) client!.SendTo(player.ActorNumber, writer.Written, reliable: true);
        }
    }

    void OnPlayerLeft(NetworkPlayer player)
    {
        lastStateSequence.Remove(player.ActorNumber);
        scratch.Clear();
        foreach (var view in views.Values)
            if (!view.IsMine && view.OwnerActorNumber == player.ActorNumber) scratch.Add(view);
        foreach (var view in scratch) Remove(view);
        if (scratch.Count > 0) Log.Info($"Network: removed {scratch.Count} object(s) of {player}, who left.");
        scratch.Clear();
    }

    void OnLeftRoom() => ForgetRoom();

    void OnDisconnected(DisconnectCause cause) => ForgetRoom();

    /// <summary>Out of the room: the copies go, this peer's own objects stay as plain local objects.</summary>
    void ForgetRoom()
    {
        held.Clear();
        lastStateSequence.Clear();
        scratch.Clear();
        scratch.AddRange(views.Values);
        foreach (var view in scratch)
        {
            if (view.IsMine) Forget(view);
            else Remove(view);
        }
        scratch.Clear();
    }

    void OnMessage(int sender, ReadOnlySpan<byte> payload, bool reliable)
    {
        if (World.Scenes.IsLoading || held.Count > 0)
        {
            if (!reliable) return;
            if (held.Count >= ReplicationLimits.MaxHeldMessages)
            {
                Drop(sender, "too many messages while the scene loads");
                return;
            }
            held.Enqueue((sender, payload.ToArray()));
            return;
        }
        Handle(sender, payload);
    }

    void ReleaseHeld()
    {
        if (held.Count == 0) return;
        if (client is not { InRoom: true })
        {
            held.Clear();
            return;
        }
        while (held.Count > 0 && !World.Scenes.IsLoading)
        {
            var (sender, payload) = held.Dequeue();
            Handle(sender, payload);
        }
    }

    void Handle(int sender, ReadOnlySpan<byte> payload)
    {
        var c = client!;
        if (sender == c.LocalPlayer.ActorNumber || c.CurrentRoom?.GetPlayer(sender) == null)
        {
            Drop(sender, "sender is not another player of the room");
            return;
        }
        if (payload.Length == 0)
        {
            Drop(sender, "empty message");
            return;
        }
        var body = new WireReader(payload[1..]);
        try
        {
            switch ((ReplicationKind)payload[0])
            {
                case ReplicationKind.Instantiate: HandleInstantiate(sender, ref body); break;
                case ReplicationKind.Destroy: HandleDestroy(sender, ref body); break;
                case ReplicationKind.Call: HandleCall(sender, ref body); break;
                case ReplicationKind.State: HandleState(sender, ref body); break;
                default: Drop(sender, $"unknown message kind {payload[0]}"); break;
            }
        }
        catch (Exception e)
        {
            // A template or handler that throws must not take the receive loop down.
            Drop(sender, $"handling failed: {e}");
        }
    }

    void HandleInstantiate(int sender, ref WireReader body)
    {
        if (!ReplicationMessages.TryReadInstantiate(ref body, out var m)) { Drop(sender, "malformed instantiation"); return; }
        if (m.ViewId / ReplicationLimits.ViewIdsPerPlayer != sender || m.ViewId % ReplicationLimits.ViewIdsPerPlayer == 0)
        {
            Drop(sender, $"instantiation with view id {m.ViewId}, which is not in its own range");
            return;
        }
        if (views.ContainsKey(m.ViewId)) return; // heard twice: once on joining, once as it was made
        if (copiesPerOwner.GetValueOrDefault(sender) >= ReplicationLimits.MaxViewsPerPlayer)
        {
            Drop(sender, $"more than {ReplicationLimits.MaxViewsPerPlayer} objects");
            return;
        }
        if (!IsFinite(m.Rotation)) { Drop(sender, "instantiation at a non-finite pose"); return; }
        if (!AcceptsPlace(m.Position)) { Drop(sender, $"instantiation at {m.Position}, outside the play area"); return; }
        if (!ResourceRegistry.Exists(m.PrefabPath) || ResourceRegistry.Load<Prefab>(m.PrefabPath) is not { } prefab)
        {
            Drop(sender, $"instantiation of unknown template '{m.PrefabPath}'");
            return;
        }
        var rotation = m.Rotation.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(m.Rotation);
        var message = m with { Rotation = rotation };
        var obj = prefab.Instantiate(m.Position, rotation, root => Prepare(root, message, sender, mine: false));
        var view = obj.GetComponent<NetworkView>()!;
        CollectObserved(view);
        NetworkObjects.Notify(obj, view);
    }

    void HandleDestroy(int sender, ref WireReader body)
    {
        int viewId = body.ReadInt32();
        if (!body.IsComplete) { Drop(sender, "malformed destroy"); return; }
        if (!views.TryGetValue(viewId, out var view)) return; // already gone here
        if (view.OwnerActorNumber != sender)
        {
            Drop(sender, $"destroy of {view}, which it does not own");
            return;
        }
        Remove(view);
    }

    void HandleCall(int sender, ref WireReader body)
    {
        int viewId = body.ReadInt32();
        string method = body.ReadString(ReplicationLimits.MaxMethodNameBytes);
        var args = ReplicationValues.ReadList(ref body, ReplicationLimits.MaxCallArguments);
        if (!body.IsComplete) { Drop(sender, "malformed remote call"); return; }
        if (!views.TryGetValue(viewId, out var view)) { Drop(sender, $"remote call {method} for unknown view {viewId}"); return; }
        Deliver(view, method, args, sender);
    }

    void Deliver(NetworkView view, string method, object?[] args, int sender)
    {
        var outcome = RemoteCalls.Invoke(view.GameObject, method, args, new RemoteCallInfo(sender, view, method));
        switch (outcome)
        {
            case CallOutcome.NotCallable: Drop(sender, $"remote call {method}: not a remote-call name"); break;
            case CallOutcome.UnknownMethod: Drop(sender, $"remote call {method}: no handler on '{view.Name}'"); break;
            case CallOutcome.WrongArguments: Drop(sender, $"remote call {method}: no handler on '{view.Name}' takes ({Describe(args)})"); break;
        }
    }

    void HandleState(int sender, ref WireReader body)
    {
        int sequence = body.ReadInt32();
        float sentAt = body.ReadSingle();
        if (body.Failed || !float.IsFinite(sentAt)) { Drop(sender, "malformed state"); return; }
        // Unreliable messages may overtake each other; an older state must not undo a newer one.
        if (lastStateSequence.TryGetValue(sender, out int last) && sequence - last <= 0) return;
        lastStateSequence[sender] = sequence;
        for (int entries = 0; body.Remaining > 0; entries++)
        {
            int viewId = body.ReadInt32();
            var data = body.ReadBlob(ReplicationLimits.MaxStateBytesPerView);
            if (body.Failed || entries >= ReplicationLimits.MaxStateEntries) { Drop(sender, "malformed state"); return; }
            if (!views.TryGetValue(viewId, out var view)) continue; // made or removed in the meantime
            if (view.OwnerActorNumber != sender)
            {
                Drop(sender, $"state for {view}, which it does not own");
                continue;
            }
            stream.BeginRead(data, sentAt, World.Clock.UnscaledTime);
            foreach (var observed in view.Observed) observed.Read(stream);
            if (stream.Failed) Drop(sender, $"state for {view} shorter than its components read");
        }
    }

    void OnSerializationTick()
    {
        var c = client;
        if (c is not { InRoom: true } || c.OfflineMode) return;
        float sentAt = (float)World.Clock.UnscaledTime;
        ReplicationMessages.BeginState(writer, ++stateSequence, sentAt);
        int entries = 0;
        foreach (var view in views.Values)
        {
            if (!view.IsMine || view.Observed.Count == 0 || view.IsDestroyed || !view.GameObject.ActiveInHierarchy) continue;
            stream.BeginWrite();
            foreach (var observed in view.Observed) observed.Write(stream);
            if (stream.Failed)
            {
                Log.Warning($"Network: the state of {view} is over {ReplicationLimits.MaxStateBytesPerView} bytes; not sent.");
                continue;
            }
            if (entries == ReplicationLimits.MaxStateEntries
                || writer.Length + ReplicationMessages.StateEntryBytes(stream.Length) > ReplicationLimits.StateMessageBudgetBytes)
            {
                SendState(c);
                ReplicationMessages.BeginState(writer, ++stateSequence, sentAt);
                entries = 0;
            }
            ReplicationMessages.AddStateEntry(writer, view.ViewId, stream.Written);
            entries++;
        }
        if (entries > 0) SendState(c);
    }

    void SendState(NetworkClient c)
    {
        if (c.SendToOthers(writer.Written, reliable: false)) stateBytesSent += writer.Length;
    }

    /// <summary>A handler refused a call (see <see cref="RemoteCallInfo.Refuse"/>): counted; the first from each sender in a room is logged.</summary>
    internal void RefuseCall(int sender, string method, NetworkView view, string why)
    {
        long n = Interlocked.Increment(ref refused);
        if (refusalLogged.Add(sender))
            Log.Warning($"Network: refused {method} from player {sender} through {view}: {why} ({n} refused so far; further refusals of this player are only counted).");
    }

    void Drop(int sender, string why)
    {
        long n = ++dropped;
        if (n <= LoggedDrops || n % 1000 == 0) Log.Warning($"Network: dropped a message from player {sender}: {why} ({n} dropped so far).");
    }

    static string Describe(object?[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
