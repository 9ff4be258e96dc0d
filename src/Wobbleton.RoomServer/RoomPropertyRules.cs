namespace Wobbleton.RoomServer;

/// <summary>
/// The room properties that run a match, and who may touch them: the arena ("a", 1 to 8) and the start flag
/// ("b", 0 or 1) are integers only the room's master client may change (or set at creation, as the master to be),
/// and only the master may open or close the room. A change that breaks a rule is refused whole; every other key
/// stays free for any player of the room.
/// </summary>
public sealed class RoomPropertyRules
{
    readonly Dictionary<string, (int Min, int Max)> masterKeys;

    public RoomPropertyRules(IReadOnlyDictionary<string, (int Min, int Max)> masterKeys, bool masterOnlyOpenFlag)
    {
        this.masterKeys = new Dictionary<string, (int, int)>(masterKeys, StringComparer.Ordinal);
        MasterOnlyOpenFlag = masterOnlyOpenFlag;
    }

    /// <summary>Wobbleton's rooms: map "a" 1 to 8, start "b" 0 or 1, the open flag the master's.</summary>
    public static RoomPropertyRules Match { get; } = new(new Dictionary<string, (int, int)> { ["a"] = (1, 8), ["b"] = (0, 1) }, masterOnlyOpenFlag: true);

    /// <summary>No rules at all (a plain relay service).</summary>
    public static RoomPropertyRules None { get; } = new(new Dictionary<string, (int, int)>(), masterOnlyOpenFlag: false);

    public bool MasterOnlyOpenFlag { get; }

    /// <summary>Why the changes may not be made by this player, or null when they may.</summary>
    public string? Check(IReadOnlyDictionary<string, object?> changes, bool fromMaster, bool setsOpenFlag)
    {
        if (setsOpenFlag && MasterOnlyOpenFlag && !fromMaster) return "only the master client opens or closes the room";
        foreach (var (key, value) in changes)
        {
            if (!masterKeys.TryGetValue(key, out var range)) continue;
            if (!fromMaster) return $"only the master client sets \"{key}\"";
            if (value is not int n || n < range.Min || n > range.Max) return $"\"{key}\" must be a whole number from {range.Min} to {range.Max}";
        }
        return null;
    }
}
