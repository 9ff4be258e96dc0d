using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Replication;

namespace Wobbleton.Game.Character;

/// <summary>
/// The character's per-tick replicated state: the owner sends its state, where it is and where its chest faces;
/// a copy keeps them in <see cref="networkActorState"/>, <see cref="networkPosition"/> and
/// <see cref="networkChestForward"/> and takes the state over at once.
/// </summary>
public partial class Actor : INetworkObserved
{
    /// <summary>
    /// The part whose world position stands for where the character is, on the wire and in remote steering.
    /// The root object of our template stays where the character was made while the parts move on their own,
    /// so the pelvis, which every pose hangs from, carries the character's place.
    /// </summary>
    public const BodyProcessor.Part NetworkPositionPart = BodyProcessor.Part.Hips;

    bool placeRefusalLogged;

    /// <summary>States received from the owner; remote steering waits for the first.</summary>
    public int networkStatesReceived;

    /// <summary>The owner's recent places and chest facings with their times, from which the copy is driven.</summary>
    public readonly ReplicatedStates networkStates = new();

    /// <summary>World position of <see cref="NetworkPositionPart"/>, or the root's when the body is not set up.</summary>
    public Vector3 NetworkPlace => bodyProcessor?.tPart.GetOrNull(NetworkPositionPart)?.Position ?? Transform.Position;

    /// <summary>Writes the state (32-bit value), the place (3 floats, world) and the chest's forward (3 floats, world).</summary>
    public void Write(SerializationStream stream)
    {
        stream.WriteInt32((int)actorState);
        stream.WriteVector3(NetworkPlace);
        stream.WriteVector3(bodyProcessor?.tPart.GetOrNull(BodyProcessor.Part.Chest)?.Forward ?? Transform.Forward);
    }

    /// <summary>Reads what <see cref="Write"/> sent. A state outside the known ones, a non-finite vector or a place
    /// outside the play area from a faulty peer leaves the previous value in place.</summary>
    public void Read(SerializationStream stream)
    {
        int state = stream.ReadInt32();
        var place = stream.ReadVector3();
        var chestForward = stream.ReadVector3();
        if (stream.Failed) return;
        if (state is >= (int)ActorState.Dead and <= (int)ActorState.Climb) networkActorState = (ActorState)state;
        else Log.Warning($"{GameObject.Name} {ID}: replicated state {state} is not a character state; ignored.");
        if (World.GetSystem<ReplicationSystem>().AcceptsPlace(place)) networkPosition = place;
        else if (!placeRefusalLogged)
        {
            placeRefusalLogged = true;
            Log.Warning($"{GameObject.Name} {ID}: replicated place {place} is outside the play area; ignored (logged once).");
        }
        if (MathUtil.IsFinite(chestForward)) networkChestForward = chestForward;
        if (MathUtil.IsFinite(place) && MathUtil.IsFinite(chestForward)) networkStates.Add(stream.SentAt, stream.ReceivedAt, place, chestForward);
        actorState = networkActorState;
        networkStatesReceived++;
    }
}
