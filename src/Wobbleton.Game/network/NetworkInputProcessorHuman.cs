using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;

namespace Wobbleton.Game.Network;

/// <summary>
/// Drives the copy of another player's human character: every physics step it shows the owner a moment in the past
/// (from the owner's recent states, see <see cref="ReplicatedStates"/>), steers the copy's stick towards where the
/// owner was going then, faces its chest the owner's way and nudges the body onto the owner's path
/// (<see cref="CopyFollower"/>). It replays the owner's button presses, received as remote calls, on the copy's
/// input processor, so that the copy's own controller performs the same actions. Calls are taken only from the
/// character's owner. It takes part in serialisation but sends nothing.
/// </summary>
public class NetworkInputProcessorHuman : Component, INetworkObserved
{
    /// <summary>Squared horizontal distance (m²) under which a standing copy counts as arrived and gets no stick input.</summary>
    public const float ArrivedSqrDistance = 0.1f;

    /// <summary>How far ahead along the owner's velocity the stick aims, seconds: the legs lead the body as they do on the owner's game.</summary>
    public const float SteerLead = 0.3f;

    public Actor? actor;
    public Vector3 lastDirection;
    /// <summary>Squared horizontal distance (m²) to the replicated place at the last step.</summary>
    public float directionSqrMagnitude;

    /// <summary>Where the owner's character is shown this step, and its velocity there (m/s).</summary>
    public Vector3 shownPlace, shownVelocity;

    protected override void FixedUpdate()
    {
        UpdateDirection();
        if (actor != null && actor.networkStates.Count > 0) CopyFollower.Step(actor, World.Clock.UnscaledTime, shownPlace, shownVelocity);
    }

    /// <summary>
    /// Sets the copy's stick to the horizontal offset (world, metres, not normalised) from its place to where the owner
    /// is heading at the shown moment; none once a standing copy is within √0.1 m. Nothing until the owner's first
    /// state has arrived. The offset is written in the local camera's frame, as the stick is read, so that the copy
    /// heads the same way in the world whichever way this player's camera looks.
    /// </summary>
    public void UpdateDirection()
    {
        if (actor?.inputProcessor is not { } input || actor.networkStatesReceived == 0) return;
        Vector3 goal = actor.networkPosition;
        if (actor.networkStates.Sample(World.Clock.UnscaledTime, out shownPlace, out shownVelocity, out var facing))
        {
            goal = shownPlace + shownVelocity * SteerLead;
            actor.networkChestForward = facing;
        }
        var d = goal - actor.NetworkPlace;
        d.Y = 0f;
        directionSqrMagnitude = d.LengthSquared();
        input.inputDirection = directionSqrMagnitude < ArrivedSqrDistance && actor.networkActorState == Actor.ActorState.Stand
            ? Vector3.Zero
            : IntoCameraFrame(d);
    }

    /// <summary>The stick deflection that the controller's turn by the camera heading brings back to world <paramref name="d"/>.</summary>
    static Vector3 IntoCameraFrame(Vector3 d)
    {
        if (Camera.Main is not { } camera) return d;
        var f = camera.Transform.Forward;
        f.Y = 0f;
        float length = f.Length();
        if (length < 1e-4f) return d;
        f /= length;
        return new Vector3(f.Z * d.X - f.X * d.Z, 0f, f.X * d.X + f.Z * d.Z);
    }

    public void Write(SerializationStream stream) { }

    public void Read(SerializationStream stream) { }

    /// <summary>The copy's input processor when the call came from the character's owner (or from this peer); else null, logged.</summary>
    InputProcessor? Input(in RemoteCallInfo info, string call)
    {
        var input = actor?.inputProcessor;
        if (input == null) return null;
        int owner = actor!.networkViewProcessor?.OwnerActorNumber ?? 0;
        if (info.SenderPlayerNumber == 0 || info.SenderPlayerNumber == owner) return input;
        info.Refuse($"{call} for player {owner}'s character");
        return null;
    }

    public void PunRpc_LeftPunchButtonDown(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_LeftPunchButtonDown)) is { } i) i.leftPunchButtonDown = true;
    }

    public void PunRpc_RightPunchButtonDown(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_RightPunchButtonDown)) is { } i) i.rightPunchButtonDown = true;
    }

    public void PunRpc_HeadButtButtonDown(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_HeadButtButtonDown)) is { } i) i.headButtButtonDown = !i.headButtButtonDown;
    }

    public void PunRpc_GrabBtnClick(bool grab, RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_GrabBtnClick)) is not { } i) return;
        i.leftGrabButton = i.rightGrabButton = grab;
        i.leftGrabLongClick = i.rightGrabLongClick = true;
    }

    public void PunRpc_LiftBtnClick(bool bLift, RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_LiftBtnClick)) is { } i) i.leftLiftButton = i.rightLiftButton = bLift;
    }

    public void PunRpc_ThrowBtnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_ThrowBtnClick)) is { } i) i.leftThrowButton = i.rightThrowButton = true;
    }

    public void PunRpc_ResetArmWhenJoinDestory(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_ResetArmWhenJoinDestory)) is not { } i) return;
        i.leftLiftButton = i.rightLiftButton = false;
        i.leftGrabButton = i.rightGrabButton = false;
        i.leftGrabLongClick = i.rightGrabLongClick = false;
    }

    public void PunRpc_ResetLeftArmWhenJoinDestory(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_ResetLeftArmWhenJoinDestory)) is { } i) i.leftGrabButton = i.leftGrabLongClick = i.leftLiftButton = false;
    }

    public void PunRpc_ResetRightArmWhenJoinDestory(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_ResetRightArmWhenJoinDestory)) is { } i) i.rightGrabButton = i.rightGrabLongClick = i.rightLiftButton = false;
    }

    public void PunRpc_HeadButtPointerDownOnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_HeadButtPointerDownOnClick)) is not { } i) return;
        i.headButtButton = true;
        i.headButtButtonDown = false;
    }

    public void PunRpc_HeadButtPointerUpOnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_HeadButtPointerUpOnClick)) is not { } i) return;
        i.headButtButton = false;
        i.headButtButtonDown = true;
    }

    public void PunRpc_LeftGrabPointerDownOnClick_GrabTrue(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_LeftGrabPointerDownOnClick_GrabTrue)) is { } i) i.leftGrabButton = i.leftGrabLongClick = i.leftLiftButton = false;
    }

    public void PunRpc_LeftGrabPointerDownOnClick_GrabFalse(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_LeftGrabPointerDownOnClick_GrabFalse)) is not { } i) return;
        i.leftGrabButton = true;
        i.leftGrabLongClick = false;
    }

    public void PunRpc_RightGrabPointerDownOnClick_GrabTrue(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_RightGrabPointerDownOnClick_GrabTrue)) is { } i) i.rightGrabButton = i.rightGrabLongClick = i.rightLiftButton = false;
    }

    public void PunRpc_RightGrabPointerDownOnClick_GrabFalse(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_RightGrabPointerDownOnClick_GrabFalse)) is not { } i) return;
        i.rightGrabButton = true;
        i.rightGrabLongClick = false;
    }

    public void PunRpc_LeftLiftBtnClick(bool bLift, RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_LeftLiftBtnClick)) is { } i) i.leftLiftButton = bLift;
    }

    public void PunRpc_RightLiftBtnClick(bool bLift, RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_RightLiftBtnClick)) is { } i) i.rightLiftButton = bLift;
    }

    public void PunRpc_LeftThrowBtnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_LeftThrowBtnClick)) is { } i) i.leftThrowButton = true;
    }

    public void PunRpc_RightThrowBtnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_RightThrowBtnClick)) is { } i) i.rightThrowButton = true;
    }

    public void PunRpc_LeftGrabLongClick(bool value, RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_LeftGrabLongClick)) is { } i) i.leftGrabLongClick = value;
    }

    public void PunRpc_RightGrabLongClick(bool value, RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_RightGrabLongClick)) is { } i) i.rightGrabLongClick = value;
    }

    public void PunRpc_JumpPointerDownBtnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_JumpPointerDownBtnClick)) is not { } i) return;
        i.jumpButton = true;
        i.jumpButtonDown = true;
        i.jumpButtonUp = false;
    }

    public void PunRpc_JumpPointerUpBtnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_JumpPointerUpBtnClick)) is not { } i) return;
        i.jumpButton = false;
        i.jumpButtonDown = false;
        i.jumpButtonUp = true;
    }

    public void PunRpc_KickPointerDownBtnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_KickPointerDownBtnClick)) is { } i) SimpleControlInput.KickDown(i);
    }

    public void PunRpc_KickPointerUpBtnClick(RemoteCallInfo info = default)
    {
        if (Input(info, nameof(PunRpc_KickPointerUpBtnClick)) is { } i) SimpleControlInput.KickUp(i);
    }
}
