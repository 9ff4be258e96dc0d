using Wobbleton.Engine.Networking.Replication;

namespace Wobbleton.Game.Character;

/// <summary>The owner sends the character's health each tick as one byte; the copies take it over.</summary>
public partial class StatusProcessor : INetworkObserved
{
    /// <summary>Health truncated towards zero, its low 8 bits: above 255 or below 0 does not survive the trip.</summary>
    public void Write(SerializationStream stream) => stream.WriteByte(HealthByte(health));

    public void Read(SerializationStream stream)
    {
        byte received = stream.ReadByte();
        if (!stream.Failed) health = received;
    }

    public static byte HealthByte(float value) => float.IsFinite(value) ? unchecked((byte)(int)value) : (byte)0;
}
