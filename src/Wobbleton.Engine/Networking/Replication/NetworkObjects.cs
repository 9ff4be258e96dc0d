using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Resources;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// Creation of networked objects. Outside a room (single-player) an object is made locally, owned by this
/// peer, and receives the same instantiation notice a networked creation delivers, before the call returns.
/// </summary>
public static class NetworkObjects
{
    static int nextOfflineViewId = 1;

    /// <summary>Player number of this peer outside a room.</summary>
    public const int OfflineActorNumber = 1;

    /// <summary>Makes the template at <paramref name="prefabPath"/> at a world pose and tells its components.
    /// Returns null (logged) when the template is missing.</summary>
    public static GameObject? Instantiate(string prefabPath, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        var prefab = ResourceRegistry.Load<Prefab>(prefabPath);
        if (prefab == null)
        {
            Log.Error($"Network instantiation of '{prefabPath}' failed: no such template.");
            return null;
        }
        var obj = prefab.Instantiate(position, rotation);
        var view = obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
        view.ViewId = nextOfflineViewId++;
        view.OwnerActorNumber = OfflineActorNumber;
        view.IsMine = true;
        view.InstantiationData = data ?? [];
        view.PrefabPath = prefabPath;
        view.Group = group;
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

    /// <summary>Destroys a networked object (locally when offline).</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null) return;
        GameObject.Destroy(obj);
    }
}
