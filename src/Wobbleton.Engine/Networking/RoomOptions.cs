namespace Wobbleton.Engine.Networking;

/// <summary>What a new room is made with; the service names it.</summary>
public sealed class RoomOptions
{
    /// <summary>Players the room holds; 0 means as many as the service allows.</summary>
    public byte MaxPlayers { get; set; }

    /// <summary>Whether the room takes joins from the start.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Whether random joins may find the room.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Initial custom room properties (int, float, string, bool or byte[] values).</summary>
    public Dictionary<string, object?> CustomRoomProperties { get; set; } = new(StringComparer.Ordinal);
}
