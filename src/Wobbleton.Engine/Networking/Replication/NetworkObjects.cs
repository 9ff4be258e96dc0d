using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Resources;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// Creation and removal of networked objects. In a room of the service the object is made here as this peer's
/// own and on every other peer as a copy owned by this peer (see <see cref="ReplicationSystem"/>). Outside a room
/// (single-player, offline mode) it is made locally, owned by this peer. Either way every component of the new
/// object that listens gets the instantiation notice before the call returns, and the view is in place before
/// the object's components wake.
/// </summary>
public static class NetworkObjects
{
    static int nextOfflineViewId;

    /// <summary>Player number of this peer outside a room.</summary>
    public const int OfflineActorNumber = 1;

    /// <summary>
    /// Makes the template at <paramref name="prefabPath"/> at a world pose with the instantiation data (int, float,
    /// string, bool values). Returns null (logged) when the template is missing or the data cannot be sent.
    /// </summary>
    public static GameObject? Instantiate(string prefabPath, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        data ??= [];
        if (ReplicationValues.Check(data, ReplicationLimits.MaxInstantiationValues) is { } problem)
        {
            Log.Error($"Network instantiation of '{prefabPath}' failed: {problem}.");
            return null;
        }
        var prefab = ResourceRegistry.Load<Prefab>(prefabPath);
        if (prefab == null)
        {
            Log.Error($"Network instantiation of '{prefabPath}' failed: no such template.");
            return null;
        }
        var world = GameWorld.RequireCurrent();
        if (world.FindSystem<ReplicationSystem>() is { IsOnline: true } replication)
            return replication.Instantiate(prefab, prefabPath, position, rotation, group, data);

        var obj = prefab.Instantiate(position, rotation, root =>
        {
            var v = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
            v.ViewId = Interlocked.Increment(ref nextOfflineViewId);
            v.OwnerActorNumber = OfflineActorNumber;
            v.IsMine = true;
            v.InstantiationData = data;
            v.PrefabPath = prefabPath;
            v.Group = group;
        });
        var view = obj.GetComponent<NetworkView>()!;
        Notify(obj, view);
        return obj;
    }

    /// <summary>Delivers the instantiation notice to every component of the object that listens for it.</summary>
    public static void Notify(GameObject obj, NetworkView view)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not INetworkInstantiateHandler handler) continue;
            try { handler.OnNetworkInstantiate(view); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} failed in its instantiation notice: {e}"); }
        }
    }

    /// <summary>
    /// Destroys a networked object: in a room on every peer, which only its owner may ask (another player's object
    /// is refused, logged, and stays); otherwise locally.
    /// </summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null) return;
        if (obj.GetComponent<NetworkView>() is { Replication: { } replication } view)
        {
            replication.Destroy(view);
            return;
        }
        GameObject.Destroy(obj);
    }
}
