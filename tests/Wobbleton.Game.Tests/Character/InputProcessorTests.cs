/*
 * Checks the flags that pass input from the button and stick handlers to the controller.
 * SimpleControlInput writes fields on an InputProcessor, and the GetInput methods read them: some
 * clear the flag as they read it, others leave it alone. The tests set fields or call handlers,
 * then read the result, mostly without running a frame. The one frame that is run shows that
 * start-up wipes earlier input.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character.Control;

namespace Wobbleton.Game.Tests.Character;

public class InputProcessorTests
{
    /// <summary>
    /// Needs a live world: the object is not handed one, yet a later world.RunFrame reaches its
    /// component.
    /// </summary>
    static InputProcessor Make(GameWorld world) => new GameObject("input").AddComponent<InputProcessor>();

    /// <summary>
    /// Each name here needs its own arm in Getter. A name without one falls to the default arm and
    /// would test the right throw again.
    /// </summary>
    public static TheoryData<string> ConsumingGetters => new()
    {
        "LeftPunch", "RightPunch", "JumpDown", "JumpUp", "HeadButtDown", "KickUp", "LeftThrow", "RightThrow",
    };

    static (Action<InputProcessor> set, Func<InputProcessor, bool> get) Getter(string name) => name switch
    {
        "LeftPunch" => (i => i.leftPunchButtonDown = true, i => i.GetInputLeftPunchButtonDown()),
        "RightPunch" => (i => i.rightPunchButtonDown = true, i => i.GetInputRightPunchButtonDown()),
        "JumpDown" => (i => i.jumpButtonDown = true, i => i.GetInputJumpButtonDown()),
        "JumpUp" => (i => i.jumpButtonUp = true, i => i.GetInputJumpButtonUp()),
        "HeadButtDown" => (i => i.headButtButtonDown = true, i => i.GetInputHeadButtButtonDown()),
        "KickUp" => (i => i.kickButtonUp = true, i => i.GetInputKickButtonUp()),
        "LeftThrow" => (i => i.leftThrowButton = true, i => i.GetInputLeftThrowButtonDown()),
        _ => (i => i.rightThrowButton = true, i => i.GetInputRightThrowButtonDown()),
    };

    [Theory]
    [MemberData(nameof(ConsumingGetters))]
    public void A_consuming_getter_returns_true_once(string name)
    {
        using var world = new GameWorld();
        var input = Make(world);
        var (set, get) = Getter(name);
        // An untouched flag reads false, so the true further down can only come from the sets.
        Assert.False(get(input));
        set(input);
        set(input);
        // Two sets before a read still give a single true, because the request is a flag and not a
        // count.
        Assert.True(get(input));
        Assert.False(get(input));
    }

    [Fact]
    public void Plain_getters_do_not_consume()
    {
        using var world = new GameWorld();
        var input = Make(world);
        input.jumpButton = input.rightGrabButton = input.headButtButton = true;
        // The second pass is the real check: a getter that cleared its flag would fail there. The
        // kick button is never pressed and must read false both times.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(input.GetInputJumpButton());
            Assert.True(input.GetInputRightGrabButton());
            Assert.True(input.GetInputHeadButtButton());
            Assert.False(input.GetInputKickButton());
        }
    }

    [Fact]
    public void Start_clears_everything()
    {
        using var world = new GameWorld();
        var input = Make(world);
        input.inputDirection = Vector3.One;
        input.leftGrabButton = input.jumpButton = true;
        // The first frame runs the component's Start, so input written before it is lost.
        world.RunFrame(1f / 60);
        Assert.Equal(Vector3.Zero, input.inputDirection);
        Assert.False(input.leftGrabButton || input.jumpButton);
    }

    /// <summary>
    /// The squared length has to exceed 0.5: 0.7² is 0.49 and is ignored, 0.71² is 0.5041 and
    /// counts, and exactly 0.5 is still ignored.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false)]   // x² + y² = 0.5: inside the dead zone
    [InlineData(0.7f, 0.0f, false)]
    [InlineData(0.0f, 0.71f, true)]
    [InlineData(1.0f, 1.0f, true)]
    public void Stick_counts_only_outside_the_dead_zone(float x, float y, bool moves)
    {
        using var world = new GameWorld();
        var input = Make(world);
        // A non-zero starting direction tells an ignored stick, which leaves it in place, from one
        // that writes zero.
        input.inputDirection = new Vector3(0, 0, -1);
        SimpleControlInput.Move(input, x, y);
        // The stick's y becomes z, the forward axis on the ground, and the height stays 0.
        Assert.Equal(moves ? new Vector3(x, 0, y) : new Vector3(0, 0, -1), input.inputDirection);
        SimpleControlInput.MoveEnd(input);
        Assert.Equal(Vector3.Zero, input.inputDirection);
    }

    /// <summary>
    /// All blocks share one input object, so flags left by one block carry into the next and their
    /// order matters.
    /// </summary>
    [Fact]
    public void Button_handlers_write_the_simple_scheme_flags()
    {
        using var world = new GameWorld();
        var input = Make(world);

        // Press and release before a step: only the release is seen.
        SimpleControlInput.JumpDown(input);
        SimpleControlInput.JumpUp(input);
        Assert.False(input.GetInputJumpButtonDown());
        Assert.True(input.GetInputJumpButtonUp());

        // Two headbutt clicks before a step cancel.
        SimpleControlInput.Headbutt(input);
        SimpleControlInput.Headbutt(input);
        Assert.False(input.GetInputHeadButtButtonDown());

        // Two attack clicks give at most one request per arm.
        SimpleControlInput.Attack(input);
        SimpleControlInput.Attack(input);
        // The getters consume the requests. Both clicks landing on the same arm leave 1, one on
        // each arm leaves 2.
        int requests = (input.GetInputLeftPunchButtonDown() ? 1 : 0) + (input.GetInputRightPunchButtonDown() ? 1 : 0);
        Assert.InRange(requests, 1, 2);

        Assert.True(SimpleControlInput.Grab(input));
        Assert.True(input.leftGrabButton && input.rightGrabButton && input.leftGrabLongClick && input.rightGrabLongClick);
        // Release while not lifting with both hands only lets go.
        Assert.False(SimpleControlInput.Release(input));
        Assert.False(input.leftGrabButton || input.rightGrabButton || input.leftThrowButton);

        // With lifting on and both hands grabbing, Release returns true and requests a throw from
        // both arms. It also ends the held jump as if that button had been let go.
        Assert.True(SimpleControlInput.Lift(input));
        SimpleControlInput.Grab(input);
        SimpleControlInput.JumpDown(input);
        Assert.True(SimpleControlInput.Release(input));
        Assert.True(input.leftThrowButton && input.rightThrowButton && input.jumpButtonUp);
        Assert.False(input.jumpButton);
        Assert.False(SimpleControlInput.Lift(input));
    }
}
