using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>What holding on costs: stamina drain while a hand holds a joint, and letting go when it runs out.</summary>
public class GripStaminaTests
{
    sealed class Holder : IDisposable
    {
        public readonly CombatWorld World = new();
        public readonly Actor Actor;
        public readonly GameObject Crate;

        public Holder(bool lift)
        {
            Actor = World.Spawn(Vector3.Zero, id: 1);
            var input = Actor.inputProcessor!;
            input.leftGrabButton = true;
            input.leftGrabLongClick = true;
            input.leftLiftButton = lift;
            World.Seconds(0.3);
            Crate = new GameObject("Crate");
            Crate.Transform.Position = Body.tPart[Part.LeftHand].Position + new Vector3(0f, 0f, 0.15f);
            Crate.AddComponent(new Rigidbody { Mass = 1f });
            Crate.AddComponent(new BoxCollider { Size = new Vector3(0.1f) });
            Body.cScript[Part.LeftHand].GrabCheck(Crate.Transform, Crate.GetComponent<Rigidbody>());
            Assert.NotNull(Body.leftGrabJoint);
        }

        public BodyProcessor Body => Actor.bodyProcessor!;
        public StatusProcessor Status => Actor.statusProcessor!;
        public void Dispose() => World.Dispose();
    }

    [Theory]
    // Holding costs 4 a second, lifting 6; meanwhile stamina comes back at 2.5 a second on the ground.
    [InlineData(false, 1.5f)]
    [InlineData(true, 3.5f)]
    public void Holding_on_drains_stamina(bool lift, float netPerSecond)
    {
        using var h = new Holder(lift);
        // The arm swings the crate up first and the body may hop once; count from the settled hold.
        h.World.Seconds(0.5);
        Assert.True(h.Actor.controlProcessor!.onGround);
        h.Status.stamina = 80f;
        h.World.Seconds(2);
        Assert.NotNull(h.Body.leftGrabJoint);
        Assert.Equal(2.5f, h.Status.staminaRegeneration);
        Assert.Equal(80f - 2f * netPerSecond, h.Status.stamina, 0.3f);
    }

    [Fact]
    public void Out_of_stamina_the_hand_lets_go_on_the_next_frame_and_the_debt_is_small()
    {
        using var h = new Holder(lift: true);
        h.Status.stamina = 0.05f;
        h.World.Frames(1);
        Assert.True(h.Status.stamina <= 0f, $"stamina {h.Status.stamina}");
        Assert.NotNull(h.Body.leftGrabJoint);
        h.World.Frames(1);
        Assert.Null(h.Body.leftGrabJoint);
        Assert.Null(h.Body.leftGrabRigidbody);
        Assert.True(h.Status.stamina >= -10f);
        // Free hands regenerate at full speed again (the crate is taken away: with grab still held, the reaching hand
        // would catch it again as it falls past).
        h.Crate.Transform.Position += new Vector3(0f, 0f, 3f);
        h.World.Frames(1);
        Assert.Equal(100f, h.Status.staminaRegeneration);
    }

    [Fact]
    public void A_held_body_that_is_deactivated_is_let_go()
    {
        using var h = new Holder(lift: false);
        h.Crate.SetActive(false);
        h.World.Frames(1);
        Assert.Null(h.Body.leftGrabJoint);
    }
}
