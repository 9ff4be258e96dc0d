using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Game.Level;

/// <summary>What every playable scene needs to be seen: the main camera with its follow controller, the sun and the sky.</summary>
public static class SceneView
{
    /// <summary>Where the sunlight travels (world): 58 degrees high and from the left of a camera looking along +z, so a
    /// character's shadow falls beside it on screen, not hidden behind it.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.55f, -1f, 0.3f));

    /// <summary>A main camera at <paramref name="position"/> looking along <paramref name="lookDirection"/> (world), ready to follow the lead.</summary>
    public static Camera CameraAndLight(Vector3 position, Vector3 lookDirection)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = position;
        cameraObject.Transform.Rotation = MathUtil.LookRotation(lookDirection, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.MakeMain();
        cameraObject.AddComponent<CameraFollow>();
        cameraObject.AddComponent<Core.CameraFraming>();

        var light = new GameObject("Light");
        light.Transform.Rotation = MathUtil.LookRotation(SunDirection, Vector3.UnitY);
        light.AddComponent(new DirectionalLight { Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.85f, Ambient = new Color(0.5f, 0.56f, 0.66f), GroundAmbient = new Color(0.36f, 0.34f, 0.3f) });
        light.AddComponent<Sky>();
        return camera;
    }
}
