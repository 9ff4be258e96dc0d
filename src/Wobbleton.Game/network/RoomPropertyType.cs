using Wobbleton.Engine.Networking;

namespace Wobbleton.Game.Network;

/// <summary>Keys of the room's custom properties (32-bit integer values).</summary>
public static class RoomPropertyType
{
    /// <summary>The battle map index, 1 to 8; the arena is "Battle" followed by it.</summary>
    public const string Scene = "a";

    /// <summary>0 while gathering players, 1 once the match starts.</summary>
    public const string GameStart = "b";

    /// <summary>The room's map index when it is a whole number from 1 to <see cref="Character.ActorUtils.MaxMapIndex"/>;
    /// false for anything else (absent, out of range, not an integer), which names no arena.</summary>
    public static bool TryGetMap(NetworkRoom? room, out int map)
    {
        map = 0;
        if (room?.CustomProperties.GetValueOrDefault(Scene) is not int value || value < 1 || value > Character.ActorUtils.MaxMapIndex) return false;
        map = value;
        return true;
    }
}

/// <summary>Keys of the players' custom properties (declared for the protocol; no step sets or reads them).</summary>
public static class PlayerPropertyType
{
    public const string Country = "a";
    public const string IsOver = "b";
}

/// <summary>Event codes declared for the protocol; no step sends or handles them.</summary>
public static class EventCode
{
    public const byte Raise = 0;
    public const byte Drop = 1;
    public const byte Struggle = 2;
    public const byte Finish = 3;
    public const byte Kill = 4;
    public const byte Crouch = 5;
}
