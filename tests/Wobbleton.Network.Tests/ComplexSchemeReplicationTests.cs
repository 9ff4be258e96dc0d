using System.Numerics;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Network.Tests;

/// <summary>
/// The complex scheme played on one player's game in a multiplayer match: every one of its presses, and the kick, is
/// sent through the real service and leaves the other game's copy of that character with the same controls held.
/// </summary>
[Collection(nameof(LobbyTests))]
public class ComplexSchemeReplicationTests : IDisposable
{
    readonly TestService service = new();
    readonly List<ReplicationPeer> peers;

    public ComplexSchemeReplicationTests()
    {
        Actor.actors.Clear();
        Actor.leadActor = null;
        peers = ReplicationPeer.InArena(service, 2);
    }

    public void Dispose()
    {
        GlobalManager.Instance.GameMode = EGameMode.SinglePlayer;
        foreach (var p in peers) p.Dispose();
        service.Dispose();
        Actor.actors.Clear();
        Actor.leadActor = null;
    }

    static string Held(InputProcessor i) =>
        $"grab {i.leftGrabButton}/{i.rightGrabButton} long {i.leftGrabLongClick}/{i.rightGrabLongClick} lift {i.leftLiftButton}/{i.rightLiftButton} " +
        $"head {i.headButtButton} kick {i.kickButton} jump {i.jumpButton}";

    [Fact]
    public void Every_press_of_the_complex_scheme_reaches_the_copy()
    {
        var a = peers[0].Instantiate(GameStateSystem.CharacterPrefab, new Vector3(-7f, 0.2f, -7f), "Ann", "de", 7).GetComponent<Actor>()!;
        ReplicationPeer.RunUntil(() => peers[1].Find<Actor>().Count == 1, peers, "the copy");
        var copy = peers[1].Find<Actor>()[0];
        var owner = a.inputProcessor!;
        var mirror = copy.inputProcessor!;

        peers[0].World.MakeCurrent();
        var manager = GlobalManager.Instance;
        manager.GameMode = EGameMode.Multiplayer;
        manager.GameState = EGameState.InGame;
        Actor.leadActor = a;
        var sent = new List<string>();
        peers[0].World.Services.Set<ICharacterNetwork>(new CheckedSends(ICharacterNetwork.Of(peers[0].World), sent));
        var c = new GameComplexControlUI(manager);
        var body = a.bodyProcessor!;

        void Same(string what)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (Held(mirror) != Held(owner) && watch.Elapsed.TotalSeconds < 10) Frames(1);
            Assert.True(Held(mirror) == Held(owner), $"{what}: owner {Held(owner)}, copy {Held(mirror)}");
        }
        void Frames(int count)
        {
            for (int i = 0; i < count; i++) foreach (var p in peers) p.Frame();
            peers[0].World.MakeCurrent();
        }

        // Held a quarter of a second, past 0.2 s: long presses, which no controller gives up by itself.
        c.PressControl("leftGrab");
        c.PressControl("rightGrab");
        Frames(15);
        c.Update();
        c.ReleaseControl("leftGrab");
        c.ReleaseControl("rightGrab");
        Same("long grabs");

        c.ClickControl("leftLift");
        c.ClickControl("rightLift");
        Same("both single lifts on");
        c.ClickControl("bothLift");
        Same("both-hands lift off");
        c.ClickControl("bothLift");
        Same("both-hands lift on");
        c.PressControl("leftGrab");                   // lets go, throwing what the left hand lifts
        c.ReleaseControl("leftGrab");
        c.PressControl("rightGrab");
        c.ReleaseControl("rightGrab");
        Same("both let go");

        // A hand that loses its grip resets on both games.
        c.PressControl("leftGrab");
        c.PressControl("rightGrab");
        body.leftGrabJoint = new ConfigurableJoint();
        body.rightGrabJoint = new ConfigurableJoint();
        c.Update();
        body.leftGrabJoint = body.rightGrabJoint = null;
        c.Update();
        Same("grips lost");

        c.PressControl("headbutt");
        Same("headbutt held");
        // Held past 0.2 s the headbutt turns into a crouch, which the first release keeps. How long the copy took to
        // catch up used to decide that (a loaded machine runs more frames meanwhile, and the release then sent
        // nothing): the hold always crosses it now, and the next press and release let go.
        Frames(15);
        c.ReleaseControl("headbutt");
        Assert.True(owner.headButtButton, "the first release while crouching keeps the crouch");
        c.PressControl("headbutt");
        c.ReleaseControl("headbutt");
        c.PressControl("kick");
        c.PressControl("jump");
        Same("headbutt let go, kick and jump held");
        c.ReleaseControl("kick");
        c.ReleaseControl("jump");
        c.ClickControl("attack");
        Same("all let go");

        string[] calls =
        [
            "PunRpc_LiftBtnClick", "PunRpc_ResetLeftArmWhenJoinDestory", "PunRpc_ResetRightArmWhenJoinDestory",
            "PunRpc_HeadButtPointerDownOnClick", "PunRpc_HeadButtPointerUpOnClick",
            "PunRpc_LeftGrabPointerDownOnClick_GrabTrue", "PunRpc_RightGrabPointerDownOnClick_GrabTrue",
            "PunRpc_LeftGrabPointerDownOnClick_GrabFalse", "PunRpc_RightGrabPointerDownOnClick_GrabFalse",
            "PunRpc_LeftLiftBtnClick", "PunRpc_RightLiftBtnClick", "PunRpc_LeftThrowBtnClick", "PunRpc_RightThrowBtnClick",
            "PunRpc_LeftGrabLongClick", "PunRpc_RightGrabLongClick", "PunRpc_KickPointerDownBtnClick", "PunRpc_KickPointerUpBtnClick",
            "PunRpc_JumpPointerDownBtnClick", "PunRpc_JumpPointerUpBtnClick",
        ];
        Assert.All(calls, call => Assert.Contains(call, sent));
        Assert.Contains(sent, s => s is "PunRpc_LeftPunchButtonDown" or "PunRpc_RightPunchButtonDown");
        c.Release();
    }

    /// <summary>The game's own port, asserting that every call of the scheme really goes out.</summary>
    sealed class CheckedSends(ICharacterNetwork real, List<string> sent) : ICharacterNetwork
    {
        public bool InRoom => real.InRoom;
        public void AddRemoteInput(Actor actor) => real.AddRemoteInput(actor);
        public void Destroy(Actor actor) => real.Destroy(actor);
        public bool SendToOwner(Actor via, string method, params object?[] args) => real.SendToOwner(via, method, args);
        public bool SendToPlayer(Actor via, int playerNumber, string method, params object?[] args) => real.SendToPlayer(via, playerNumber, method, args);

        public bool SendToOthers(Actor via, string method, params object?[] args)
        {
            sent.Add(method);
            bool went = real.SendToOthers(via, method, args);
            Assert.True(went, $"{method} was not sent");
            return went;
        }
    }
}
