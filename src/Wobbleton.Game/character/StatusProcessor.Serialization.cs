using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Replication;

namespace Wobbleton.Game.Character;

/// <summary>The owner sends the character's health each tick as one byte; the copies take it over, within 0 and the maximum.</summary>
public partial class StatusProcessor : INetworkObserved
{
    /// <summary>Health truncated towards zero, its low 8 bits: above 255 or below 0 does not survive the trip.</summary>
    public void Write(SerializationStream stream) => stream.WriteByte(HealthByte(health));

    /// <summary>Takes the owner's health, which is never above <see cref="maxHealth"/>: a larger byte from a faulty
    /// or hostile peer is held to it (logged once).</summary>
    public void Read(SerializationStream stream)
    {
        byte received = stream.ReadByte();
        if (stream.Failed) return;
        if (received > maxHealth && !healthRefusalLogged)
        {
            healthRefusalLogged = true;
            Log.Warning($"{GameObject.Name}: replicated health {received} is above {maxHealth}; held to it (logged once).");
        }
        health = MathF.Min(received, maxHealth);
    }

    bool healthRefusalLogged;

    public static byte HealthByte(float value) => float.IsFinite(value) ? unchecked((byte)(int)value) : (byte)0;
}
