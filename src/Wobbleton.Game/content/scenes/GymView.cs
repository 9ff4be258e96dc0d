using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>What the Gym shows: the camera behind the spawn looking along +z, the light, and the floor, ledge and kill zone drawn.</summary>
public static class GymView
{
    public static readonly Vector3 CameraPosition = new(0f, 4.5f, -6.5f);

    public static void Build(GameObject floor, GameObject ledge, GameObject kill)
    {
        floor.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(GymScene.FloorSize, 1f, GymScene.FloorSize), Color = new Color(0.45f, 0.6f, 0.4f) });
        ledge.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = GymScene.LedgeSize, Color = new Color(0.6f, 0.45f, 0.3f) });
        kill.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = GymScene.KillZoneSize, Color = new Color(0.9f, 0.1f, 0.1f, 0.3f) });

        SceneView.CameraAndLight(GymScene.SpawnPoint + CameraPosition, new Vector3(0f, -0.5f, 1f));
    }
}
