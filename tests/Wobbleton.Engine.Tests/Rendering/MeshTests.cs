/*
 * Checks the geometry of the built-in meshes, the matrix a renderer draws with, and how long debug
 * lines live. The shape tests work by name: Make turns a name into a mesh, and the same name then
 * picks the expected height and outward direction. The last two tests each run in a GameWorld of
 * their own, disposed when the test ends.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;

namespace Wobbleton.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// "Plane" has no case in Make and is reached through the default arm. A name added here
    /// without a case there would silently test the plane.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "Box", "Sphere", "Capsule", "Cylinder", "Plane", "Coarse Sphere", "Coarse Capsule", "Coarse Cylinder" };

    /// <summary>"Coarse" shapes are the low-detail ones drawn small or only into the shadow map.</summary>
    static Mesh Make(string shape) => shape switch
    {
        "Box" => PrimitiveMeshBuilder.Box(),
        "Sphere" => PrimitiveMeshBuilder.Sphere(),
        "Capsule" => PrimitiveMeshBuilder.Capsule(2f),
        "Cylinder" => PrimitiveMeshBuilder.Cylinder(),
        "Coarse Sphere" => PrimitiveMeshBuilder.Sphere(8, 4),
        "Coarse Capsule" => PrimitiveMeshBuilder.Capsule(2f, 8, 4),
        "Coarse Cylinder" => PrimitiveMeshBuilder.Cylinder(8),
        _ => PrimitiveMeshBuilder.Plane(),
    };

    [Theory]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    public void Coarse_round_shapes_have_less_than_half_the_triangles(string shape)
        => Assert.True(Make("Coarse " + shape).TriangleCount * 2 < Make(shape).TriangleCount);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_shapes_face_outwards_and_fill_their_unit_box(string shape)
    {
        var mesh = Make(shape);
        Assert.True(mesh.IsValid());
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            // The cross product of two edges points to the side from which a, b, c run
            // counter-clockwise. A triangle without area gives a zero vector and fails the check
            // below too.
            var face = Vector3.Cross(b - a, c - a);
            // In a convex shape around the origin, the middle of a triangle lies in its outward
            // direction. That fails for a flat sheet through the origin, where the dot product
            // would be 0, so the plane is compared with straight up.
            var outward = shape == "Plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
        var (min, max) = mesh.Bounds();
        // The suffix test covers "Coarse Capsule" as well; 2 is the height passed to Capsule in
        // Make.
        float height = shape.EndsWith("Capsule") ? 2f : shape == "Plane" ? 0f : 1f;
        Assert.Equal(1f, max.X - min.X, 2);
        Assert.Equal(height, max.Y - min.Y, 2);
    }

    [Fact]
    public void Renderer_matrix_places_the_shape_in_world_space()
    {
        using var world = new GameWorld();
        var parent = new GameObject("Root");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var r = new GameObject("Part", parent.Transform).AddComponent<MeshRenderer>();
        r.Size = new Vector3(0.5f, 0.5f, 0.5f);
        r.Offset = new Vector3(0f, 1f, 0f);
        var top = Vector3.Transform(new Vector3(0f, 0.5f, 0f), r.LocalToWorldMatrix());
        // The point's y goes 0.5 * 0.5 = 0.25 by Size, 1.25 with Offset, 2.5 by the parent's scale
        // and 4.5 with its position. Offset is therefore scaled by the parent but not by Size.
        Assert.Equal(new Vector3(1f, 2f + 2f * (1f + 0.25f), 3f), top);
        Assert.Equal(new Vector3(1f, 4f, 3f), r.WorldCenter);
    }

    [Fact]
    public void Debug_lines_last_one_frame()
    {
        using var world = new GameWorld();
        var rs = world.GetSystem<RenderSystem>();
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red);
        world.RunFrame(1f / 60f);
        Assert.Single(rs.Lines);
        // No line is drawn before this second frame, so the one from the first must be gone.
        world.RunFrame(1f / 60f);
        Assert.Empty(rs.Lines);
    }
}
