/*
 * Checks the character template and its skins as they stand after instantiation, without running a
 * simulation step. Spawn builds a character from the registered prefab and paints it; the tests
 * then look into the body processor's tables of transforms, rigidbodies, colliders and scripts,
 * and at the head model that SetUpHeadTransform adds in a separate call. The remaining tests cover
 * the tables behind this: skin colours, head styles and paths, and the search for parts by name.
 * Skins are numbered from 1 to 39, and 40 serves as the unknown one.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Character;

public class BodyModelTests
{
    /// <summary>
    /// Content must be registered before the prefab can be loaded by path. The skin index is set
    /// before SetupRenderers, which reads it to pick the colour. The caller must have a GameWorld
    /// open, and must call SetUpHeadTransform itself if it needs the head model.
    /// </summary>
    static Actor Spawn(int skin)
    {
        GameContent.RegisterAll();
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath)!;
        var obj = prefab.Instantiate(Vector3.Zero, CharacterTuning.SpawnRotation);
        var actor = obj.GetComponent<Actor>()!;
        actor.costumingIndex = skin;
        actor.bodyProcessor!.SetupRenderers();
        return actor;
    }

    [Fact]
    public void Template_files_every_part_and_shares_the_pelvis()
    {
        using var world = new GameWorld();
        var body = Spawn(1).bodyProcessor!;
        foreach (var (part, name) in BodyProcessorHuman.PartNames) Assert.Equal(name, body.tPart[part].Name);
        Assert.Equal("Human", body.tPart[Part.Root].Name);
        // Hips, waist and crotch are three keys for one rigidbody, so code that walks rPart meets
        // the pelvis more than once and must skip repeats if it moves or pushes each body.
        Assert.Same(body.rPart[Part.Hips], body.rPart[Part.Waist]);
        Assert.Same(body.rPart[Part.Hips], body.rPart[Part.Crotch]);
        Assert.Same(body.cPart[Part.Hips], body.cPart[Part.Crotch]);
        Assert.Same(body.cScript[Part.Hips], body.cScript[Part.Waist]);
        Assert.False(body.cScript.ContainsKey(Part.LeftFoot));
        Assert.All(body.rPart, p => Assert.Equal(20f, p.Value.MaxAngularVelocity));
        Assert.True(body.cScript[Part.LeftLeg].groundCheck && body.cScript[Part.Ball].groundCheck && body.cScript[Part.LeftHand].grabCheck);
        Assert.Equal(CollisionProcessor.PartType.Foot, body.cScript[Part.RightHand].partType);
        // Standing upright facing +z with the root turned -90° about x.
        Assert.Equal(1f, body.tPart[Part.Chest].Up.Y, 3);
        Assert.Equal(1f, body.tPart[Part.Chest].Forward.Z, 3);
        Assert.Equal(1f, body.tPart[Part.LeftArm].Up.Y, 3);
        // With +z forward and +x to the right, the left arm has to lie at negative x; a mirrored
        // template would fail here.
        Assert.True(body.tPart[Part.LeftArm].Position.X < 0f && body.tPart[Part.Chest].Right.X > 0.99f);
    }

    /// <summary>
    /// The material keeps the table's alpha of 1/255 while its renderers get the same colour with
    /// alpha 1, so the two must not be compared directly.
    /// </summary>
    [Fact]
    public void Skin_paints_the_body_and_an_unknown_skin_leaves_it()
    {
        using var world = new GameWorld();
        var body = Spawn(11).bodyProcessor!;
        var material = body.bodyMaterial!;
        Assert.Equal(new Color(6f / 255, 0f, 0f, 1f / 255), material.Color);
        // Drawn opaque in that colour, torso and limbs alike.
        Assert.All(material.Renderers, x => Assert.Equal(new Color(6f / 255, 0f, 0f, 1f), x.Color));
        Assert.Contains(body.sPart[Part.BodyMesh], material.Renderers);
        // Pelvis, three parts of each arm and leg, the body and the neck.
        Assert.Equal(15, material.Renderers.Count);

        // Skin 40 is not in the table, so painting again must leave skin 11's colour in place.
        body.actor!.costumingIndex = 40;
        body.SetupRenderers();
        Assert.Equal(new Color(6f / 255, 0f, 0f, 1f / 255), material.Color);
    }

    [Fact]
    public void Head_model_sits_below_the_head_part_at_seventy_percent()
    {
        using var world = new GameWorld();
        var body = Spawn(7).bodyProcessor!;
        body.SetUpHeadTransform();
        var mesh = body.tPart[Part.HeadMesh];
        Assert.Equal("HeadMesh", mesh.Name);
        Assert.Same(body.tPart[Part.Head], mesh.Parent);
        Assert.Equal(new Vector3(0f, -1.3f, 0f), mesh.LocalPosition);
        Assert.Equal(0.7f, mesh.LocalScale.X, 5);
        // Its shapes land on the head itself.
        var skull = mesh.GameObject.GetComponentInChildren<MeshRenderer>()!;
        // The offset and the scale cancel out: a point 1.3 / 0.7, or about 1.86, up in the model
        // lands on the head's centre. Changing either number alone would move the skull off the
        // head.
        Assert.True(Vector3.Distance(skull.WorldCenter, body.tPart[Part.Head].Position) < 0.01f);
        Assert.Equal(Layers.NameToLayer("Character"), skull.GameObject.Layer);
    }

    [Fact]
    public void Every_head_sits_upright_on_the_neck_and_none_sinks_below_the_head_ball()
    {
        using var world = new GameWorld();
        // All these characters spawn at the same spot in one world, which works because no physics
        // step runs to push them apart.
        for (int skin = 1; skin <= HeadModels.Count; skin++)
        {
            var body = Spawn(skin).bodyProcessor!;
            body.SetUpHeadTransform();
            var head = body.tPart[Part.Head];
            var skull = body.tPart[Part.HeadMesh].GameObject.GetComponentInChildren<MeshRenderer>()!;
            // The matrix also carries the model's scale, so the direction is normalized before it
            // is compared with the head's up axis.
            var up = Vector3.TransformNormal(Vector3.UnitY, skull.LocalToWorldMatrix());
            Assert.True(Vector3.Dot(Vector3.Normalize(up), head.Up) > 0.999f, $"skin {skin}: skull tilted");
            // The lowest point of the skull's box, in the head's own axes.
            float bottom = Vector3.Dot(skull.WorldCenter - head.Position, head.Up) - skull.Size.Y / 2f;
            Assert.True(bottom >= -CharacterTuning.HeadRadius - 0.005f, $"skin {skin}: skull reaches {bottom:0.000} m below the head's centre");
        }
    }

    [Fact]
    public void Every_skin_has_its_own_head()
    {
        Assert.Equal(39, Enumerable.Range(1, 39).Select(HeadModels.StyleOf).Distinct().Count());
        GameContent.RegisterAll();
        Assert.All(Enumerable.Range(1, 39), s => Assert.True(ResourceRegistry.Exists(HeadModels.PathOf(s))));
        // PathOf still builds a path for 40, but nothing is registered under it.
        Assert.False(ResourceRegistry.Exists(HeadModels.PathOf(40)));
    }

    [Fact]
    public void Parts_are_found_by_name_among_active_descendants_only()
    {
        using var world = new GameWorld();
        var root = new GameObject("root");
        // Created before the active one, so a search that ignored the active flag would come upon
        // this part first. The search also covers the root itself and returns null when no name
        // matches.
        var hidden = new GameObject("Chest", root.Transform, active: false);
        var holder = new GameObject("holder", root.Transform);
        var deep = new GameObject("Chest", holder.Transform);
        Assert.Same(deep.Transform, BodyProcessorHuman.FindTransformViaName(root.Transform, "Chest"));
        Assert.Same(root.Transform, BodyProcessorHuman.FindTransformViaName(root.Transform, "root"));
        Assert.Null(BodyProcessorHuman.FindTransformViaName(root.Transform, "Head"));
        _ = hidden;
    }

    [Fact]
    public void Skin_table_holds_39_skins_with_alpha_one_over_255()
    {
        Assert.Equal(39, ActorUtils.Costumings.Count);
        // The table's key doubles as the head index, so a skin's colour and head are always picked
        // by the same number.
        Assert.All(ActorUtils.Costumings, e => Assert.Equal(e.Key, e.Value.headIndex));
        Assert.All(ActorUtils.Costumings, e => Assert.Equal(1f / 255, e.Value.color.W, 6));
        Assert.Equal(new Vector4(202, 48, 56, 1) / 255f, ActorUtils.Costumings[39].color);
    }
}
