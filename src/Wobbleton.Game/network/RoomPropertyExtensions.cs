using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Game.Network;

/// <summary>Typed reads and one-entry writes of room and player custom properties.</summary>
public static class RoomPropertyExtensions
{
    /// <summary>The stored value converted to T (a copy of byte arrays); default(T) when the room is null, the key absent or the value not convertible.</summary>
    public static T? GetRoomProperty<T>(this NetworkRoom? room, string key) =>
        room == null ? default : Read<T>(room.CustomProperties, key);

    public static T? GetPlayerProperty<T>(this NetworkPlayer? player, string key) =>
        player == null ? default : Read<T>(player.CustomProperties, key);

    /// <summary>Sends {key: value} unless the room is null or already holds an equal value.</summary>
    public static void SetRoomProperty<T>(this NetworkRoom? room, string key, T value)
    {
        if (room == null) return;
        if (ToWireValue(value) is not { } wire) return;
        if (room.CustomProperties.TryGetValue(key, out var have) && PropertyCodec.ValuesEqual(have, wire)) return;
        room.SetCustomProperties(new Dictionary<string, object?> { [key] = wire });
    }

    /// <summary>Sends {key: value} unless the player is null or already holds an equal value (only the local player's own are sent).</summary>
    public static void SetPlayerProperty<T>(this NetworkPlayer? player, string key, T value)
    {
        if (player == null) return;
        if (ToWireValue(value) is not { } wire) return;
        if (player.CustomProperties.TryGetValue(key, out var have) && PropertyCodec.ValuesEqual(have, wire)) return;
        player.SetCustomProperties(new Dictionary<string, object?> { [key] = wire });
    }

    /// <summary>Sets the integer property to its current value plus <paramref name="amount"/>.</summary>
    public static void AddPlayerProperty(this NetworkPlayer? player, string key, int amount) =>
        player.SetPlayerProperty(key, player.GetPlayerProperty<int>(key) + amount);

    static T? Read<T>(IReadOnlyDictionary<string, object> table, string key)
    {
        if (!table.TryGetValue(key, out var value)) return default;
        if (value is byte[] bytes) value = bytes.Clone();
        if (value is T typed) return typed;
        try
        {
            return (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return default;
        }
    }

    /// <summary>The value as the service stores it: small integers widen to int, doubles narrow to float.</summary>
    static object? ToWireValue<T>(T value)
    {
        object? v = value switch
        {
            byte or sbyte or short or ushort => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture),
            double d => (float)d,
            _ => value,
        };
        if (PropertyCodec.IsSupportedValue(v)) return v;
        Log.Warning($"Property value of type {typeof(T).Name} is not int, float, string, bool or byte[]; not sent.");
        return null;
    }
}
