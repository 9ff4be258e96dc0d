using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>What every playable scene needs to be seen: the main camera with its follow controller, and the sun.</summary>
public static class SceneView
{
    /// <summary>A main camera at <paramref name="position"/> looking along <paramref name="lookDirection"/> (world), ready to follow the lead.</summary>
    public static Camera CameraAndLight(Vector3 position, Vector3 lookDirection)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = position;
        cameraObject.Transform.Rotation = MathUtil.LookRotation(lookDirection, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.MakeMain();
        cameraObject.AddComponent<CameraFollow>();

        var light = new GameObject("Light");
        light.Transform.Rotation = MathUtil.LookRotation(DirectionalLight.DefaultDirection, Vector3.UnitY);
        light.AddComponent<DirectionalLight>();
        return camera;
    }
}
