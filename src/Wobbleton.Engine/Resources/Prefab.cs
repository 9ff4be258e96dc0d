using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Resources;

/// <summary>
/// A template that builds a fresh object hierarchy each time it is instantiated. The builder receives an
/// inactive root, so fields it sets on components are in place before their Awake; the root is then placed
/// and activated.
/// </summary>
public sealed class Prefab(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Instantiate(position, rotation, null, parent);

    /// <summary>Builds a copy and lets <paramref name="configure"/> change it while it is still inactive, before any Awake runs
    /// (a scene placing a bot sets its controller type there).</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Action<GameObject>? configure, Transform? parent = null)
    {
        var root = new GameObject(Name, active: false);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        build(root);
        configure?.Invoke(root);
        root.Transform.SetPositionAndRotation(position, rotation);
        root.SetActive(true);
        return root;
    }

    public GameObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);
}
