/*
 * Builds a scene to look at in window runs. Build makes the floor, a ring of figures, a marker
 * post, the light with its sky, the camera and the HUD, and returns the camera. It calls
 * BuildStandIn for each figure, which hangs primitives under one root object. Objects are created
 * without naming a world, so the caller must have one in place first. Nothing here adds bodies or
 * colliders; the figures are there to be drawn.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.UI;

namespace Wobbleton.Engine.Tests.Rendering;

/// <summary>A small scene for window runs: a floor, stand-in ragdolls made of primitives, a camera, a light, a sky and a HUD.</summary>
static class DemoScene
{
    public static Camera Build(int characters)
    {
        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        floor.Primitive = PrimitiveMesh.Box;
        floor.Size = new Vector3(30f, 1f, 30f);
        // Half the floor's thickness down, so that its top is at y = 0, where the figures' feet
        // are placed.
        floor.Offset = new Vector3(0f, -0.5f, 0f);
        floor.Color = new Color(0.45f, 0.62f, 0.4f);
        floor.CastShadows = false;

        for (int i = 0; i < characters; i++)
        {
            // Spreads the figures evenly over a circle of radius 3 around (0, 0, 2). Four of them
            // stand at (0, 0, 5), (3, 0, 2), (0, 0, -1) and (-3, 0, 2), with alternating shirt
            // colours.
            float angle = i * MathF.Tau / Math.Max(1, characters);
            BuildStandIn($"Character{i}", new Vector3(MathF.Sin(angle) * 3f, 0f, MathF.Cos(angle) * 3f + 2f),
                Color.FromHex(i % 2 == 0 ? "E8704A" : "4A8FE8"));
        }

        // A red post on the right (+X) of the camera's view, to check the picture is not mirrored.
        var post = new GameObject("RightMarker").AddComponent<MeshRenderer>();
        // At y = 1 the post, two metres high, stands on the floor.
        post.Transform.Position = new Vector3(5f, 1f, 3f);
        post.Size = new Vector3(0.4f, 2f, 0.4f);
        post.Color = Color.Red;

        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Forward = DirectionalLight.DefaultDirection;
        // The sky sits on the same object as the light.
        sun.GameObject.AddComponent<Sky>();

        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.MakeMain();
        // Behind and above the ring, looking towards +Z and slightly down, which puts +X on the
        // right of the picture.
        camObj.Transform.Position = new Vector3(0f, 5f, -7f);
        camObj.Transform.LookAt(new Vector3(0f, 1f, 2f));

        var canvas = UIBuilder.CreateCanvas();
        var play = UIBuilder.CreateButton(canvas.Transform, "Button (Play)", "Play", new Color(1f, 0.85f, 0.2f));
        // The first vector picks a point of the parent in fractions, here the middle of the bottom
        // edge; then come the offset from it and the size. Y grows upwards, so items at the top
        // use negative offsets.
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(360f, 120f));
        // The title mixes accented Latin letters with a CJK character, so drawing it takes more
        // than ASCII glyphs.
        var title = UIBuilder.CreateText(canvas.Transform, "TextTitle", "Wobbleton — déjà vu ÅÄÖ 漢", 72f);
        title.Color = Color.White;
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1400f, 100f));
        var bar = UIBuilder.CreateImage(canvas.Transform, "HealthBar", new Color(0.2f, 0.2f, 0.2f, 0.7f));
        bar.Rect.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(400f, 40f));
        // The fill is a child of the bar, so it is laid out inside the bar and moves with it.
        var fill = UIBuilder.CreateImage(bar.Transform, "ImageHealthFill", new Color(0.9f, 0.2f, 0.2f));
        fill.Rect.Stretch(4f);
        // The fill amount below takes effect with the Filled type and shows the bar at 60 percent.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.6f;
        var stick = UIBuilder.CreateJoystick(canvas.Transform);
        stick.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(80f, 80f), new Vector2(300f, 300f));
        return cam;
    }

    /// <summary>An 18-part figure of primitives standing at <paramref name="feet"/>, facing +Z.</summary>
    public static GameObject BuildStandIn(string name, Vector3 feet, Color shirt)
    {
        var root = new GameObject(name);
        // The root stands at the feet, so the heights of the parts below are measured from the
        // ground.
        root.Transform.Position = feet;
        var skin = new Color(0.96f, 0.8f, 0.65f);
        var trousers = new Color(0.25f, 0.3f, 0.45f);
        // Adds one part under the root. The position is local, so the figure keeps its shape
        // wherever the root is placed.
        void Part(string partName, PrimitiveMesh kind, Vector3 at, Vector3 size, Color color)
        {
            var r = new GameObject(partName, root.Transform).AddComponent<MeshRenderer>();
            r.Primitive = kind;
            r.Transform.LocalPosition = at;
            r.Size = size;
            r.Color = color;
        }
        Part("Head", PrimitiveMesh.Sphere, new(0f, 1.65f, 0f), new(0.34f, 0.36f, 0.34f), skin);
        Part("Neck", PrimitiveMesh.Cylinder, new(0f, 1.45f, 0f), new(0.12f, 0.1f, 0.12f), skin);
        Part("Chest", PrimitiveMesh.Box, new(0f, 1.25f, 0f), new(0.46f, 0.3f, 0.24f), shirt);
        Part("Waist", PrimitiveMesh.Box, new(0f, 1.02f, 0f), new(0.4f, 0.16f, 0.22f), shirt);
        Part("Hips", PrimitiveMesh.Box, new(0f, 0.88f, 0f), new(0.42f, 0.14f, 0.24f), trousers);
        // Runs once per side and mirrors X. The figure faces +Z, so its left is at -X.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string s = side < 0 ? "Left" : "Right";
            Part(s + "Shoulder", PrimitiveMesh.Sphere, new(side * 0.28f, 1.35f, 0f), new(0.14f, 0.14f, 0.14f), shirt);
            Part(s + "UpperArm", PrimitiveMesh.Capsule, new(side * 0.3f, 1.18f, 0f), new(0.11f, 0.3f, 0.11f), shirt);
            Part(s + "Forearm", PrimitiveMesh.Capsule, new(side * 0.3f, 0.92f, 0.02f), new(0.1f, 0.28f, 0.1f), skin);
            Part(s + "Hand", PrimitiveMesh.Sphere, new(side * 0.3f, 0.75f, 0.03f), new(0.11f, 0.11f, 0.11f), skin);
            // Limb parts overlap a little so that no gap shows at the joints: the thigh reaches
            // down to 0.65 - 0.21 = 0.44 m and the shin up to 0.28 + 0.2 = 0.48 m.
            Part(s + "Thigh", PrimitiveMesh.Capsule, new(side * 0.11f, 0.65f, 0f), new(0.15f, 0.42f, 0.15f), trousers);
            Part(s + "Shin", PrimitiveMesh.Capsule, new(side * 0.11f, 0.28f, 0f), new(0.13f, 0.4f, 0.13f), trousers);
            // The foot's centre is at half its height, so the sole is at ground level; it is moved
            // forward to stick out in front of the shin.
            Part(s + "Foot", PrimitiveMesh.Box, new(side * 0.11f, 0.05f, 0.05f), new(0.12f, 0.1f, 0.24f), new Color(0.2f, 0.15f, 0.1f));
        }
        // Centred on the front surface of the head, whose half depth is 0.17, so it shows which
        // way the figure faces.
        Part("Nose", PrimitiveMesh.Sphere, new(0f, 1.65f, 0.17f), new(0.06f, 0.06f, 0.06f), skin);
        return root;
    }
}
