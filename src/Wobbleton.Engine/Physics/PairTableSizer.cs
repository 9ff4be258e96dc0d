using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// Keeps the solver's table of broad-phase pairs small. Jitter2 holds the pairs whose bounding boxes may overlap in an
/// open-addressing table of at least 16,384 slots (8 bytes each) and walks every slot in every step: 128 KB read per
/// step, about 15 µs, which is a sixth of a two-character step and a fifteenth of a six-character one, while a match
/// holds 200 to 2,000 pairs. Between steps this rehashes the table into one of four times its pair count (at least
/// 1,024 slots) once it has fallen to an eighth full, and into one twice as large once it is three eighths full: the
/// library would grow it itself at half full, to a new 128 KB table every time a crowd gathers. The tables are this
/// sizer's own, one per size, made once and reused. The walk's order changes, the pairs do not: the deterministic solve
/// mode sorts what it finds, so a run repeats exactly with or without it.
/// <para>It also drops stale pairs sooner. The library forgets a pair whose expanded boxes have come apart only when
/// its pruning scan, 1/128 of the table per step, comes by: a pair can linger 128 steps (2.6 s), and at 24 characters
/// 57 % of the table's 3,700 pairs were such leftovers, each walked by the narrow phase in every step. Sixteen scans
/// per step (1/8 of the table) leave 14 %: 1,840 pairs, a narrow phase 64 µs shorter for 10 µs of scans. A pair whose
/// expanded boxes are apart has apart shapes, and comes back when a box moves out of its expanded one, so no contact
/// changes: runs repeat exactly.</para>
/// <para>The table and the scan are the library's own and not public, so this reaches them by reflection and first
/// proves on a table of its own that it hashes pairs as the library does. If a library upgrade changes any of that,
/// it logs one warning and leaves the table alone.</para>
/// </summary>
sealed class PairTableSizer
{
    /// <summary>Steps between looks for a trim (0.5 s at 50 Hz); growth is looked for in every step (two loads).</summary>
    const int StepsBetweenTrims = 25;

    const int SmallestTable = 1024;
    const int SlotsPerPairAfterTrim = 4;
    const int TrimBelowSlotsPerPair = 8;
    // Grown at three eighths full, an eighth before the library would grow it by itself.
    const int GrowAboveEighths = 3;
    // The library's own smallest table; above it, growth is left to the library.
    const int LibrarySmallestTable = 16384;
    // The library scans 1/128 of the table in each step of its own; these more make it 1/8.
    const int ExtraPruningScans = 15;

    readonly DynamicTree tree;
    readonly object? table;
    readonly FieldInfo? slotsField;
    // The tables this sizer made, one per size: the table in use is one of them or the library's own.
    readonly Dictionary<int, Array> made = new();
    readonly Type? pairType;
    readonly Action? pruningScan;
    int steps;

    public PairTableSizer(DynamicTree tree)
    {
        this.tree = tree;
        try
        {
            var tableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
            table = tableField?.GetValue(tree);
            slotsField = table?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
            pairType = slotsField?.FieldType.GetElementType();
            var scan = typeof(DynamicTree).GetMethod("PruneInvalidPairs", BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
            pruningScan = scan?.ReturnType == typeof(void) ? scan.CreateDelegate<Action>(tree) : null;
            if (table == null || slotsField == null || pairType == null || pruningScan == null || !HashesAsAssumed(table.GetType(), pairType))
            {
                Log.Warning("The physics library's pair table is not as expected; it keeps its full size (a little slower per step).");
                table = null;
            }
        }
        catch (Exception e) when (e is MemberAccessException or TargetInvocationException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The physics library's pair table cannot be reached ({e.GetType().Name}); it keeps its full size (a little slower per step).");
            table = null;
        }
    }

    /// <summary>Whether the sizer works on this library (false after the warning).</summary>
    public bool Active => table != null;

    /// <summary>The table's slots now.</summary>
    public int Slots => tree.HashSetInfo.TotalSize;

    /// <summary>The pairs in the table now.</summary>
    public int Pairs => tree.HashSetInfo.Count;

    /// <summary>Whether the table in use is one this sizer made (not one the library grew by itself).</summary>
    internal bool TableIsOwn => table != null && made.TryGetValue(Slots, out var own) && ReferenceEquals(own, slotsField!.GetValue(table));

    /// <summary>How many times the table was rehashed smaller, and larger (for tests).</summary>
    public int Trims { get; private set; }
    public int Growths { get; private set; }

    /// <summary>Drops stale pairs, then trims or grows the table as its pair count asks. Call only between solver steps.</summary>
    public void Fit()
    {
        if (table == null) return;
        for (int i = 0; i < ExtraPruningScans; i++) pruningScan!();
        var (slotCount, pairCount) = tree.HashSetInfo;
        if ((long)pairCount * 8 > (long)slotCount * GrowAboveEighths)
        {
            if (2 * slotCount > LibrarySmallestTable) return;
            Resize(2 * slotCount);
            Growths++;
            return;
        }
        if (++steps % StepsBetweenTrims != 0) return;
        if (slotCount <= SmallestTable || (long)pairCount * TrimBelowSlotsPerPair > slotCount) return;
        int size = SmallestTable;
        while (size < pairCount * SlotsPerPairAfterTrim) size *= 2;
        if (size >= slotCount) return;
        Resize(size);
        Trims++;
    }

    void Resize(int size)
    {
        var old = (Array)slotsField!.GetValue(table)!;
        // The library's first table is kept as the one of its size, for a crowd that grows back to it.
        if (made.Count == 0 && old.Length == LibrarySmallestTable) made[old.Length] = old;
        if (!made.TryGetValue(size, out var fresh)) made[size] = fresh = Array.CreateInstance(pairType!, size);
        Rehash(Ids(old), Ids(fresh));
        slotsField.SetValue(table, fresh);
    }

    /// <summary>Whether the library's own lookup finds every pair of its table (a check for tests).</summary>
    internal bool LibraryFindsEveryPair()
    {
        if (table == null) return false;
        var contains = table.GetType().GetMethod("Contains", BindingFlags.Public | BindingFlags.Instance, [pairType!])!;
        var pairCtor = pairType!.GetConstructor([typeof(int), typeof(int)])!;
        foreach (long id in Ids((Array)slotsField!.GetValue(table)!))
            if (id != 0 && !(bool)contains.Invoke(table, [pairCtor.Invoke([(int)id, (int)(id >> 32)])])!) return false;
        return true;
    }

    /// <summary>The slots as the 64-bit ids they hold (a pair is its two 32-bit node ids; 0 is an empty slot).</summary>
    static long[] Ids(Array pairs) => Unsafe.As<long[]>(pairs);

    static void Rehash(long[] from, long[] to)
    {
        Array.Clear(to);
        foreach (long id in from)
            if (id != 0) Insert(to, id);
    }

    /// <summary>Puts a pair where the library's lookup looks for it: its hash's slot, or the next free one after.</summary>
    static void Insert(long[] slots, long id)
    {
        int mask = slots.Length - 1;
        int slot = Hash(id) & mask;
        while (slots[slot] != 0) slot = (slot + 1) & mask;
        slots[slot] = id;
    }

    static int Hash(long id) => HashCode.Combine((int)id, (int)(id >> 32));

    /// <summary>Adds pairs to a fresh table of the library's type with the library's own code and checks that each one
    /// lands where this sizer's hash and probe put it, and that a pair is one 64-bit id.</summary>
    static bool HashesAsAssumed(Type tableType, Type pairType)
    {
        if ((int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(pairType).Invoke(null, null)! != sizeof(long)) return false;
        var pairCtor = pairType.GetConstructor([typeof(int), typeof(int)]);
        var add = tableType.GetMethod("Add", BindingFlags.Public | BindingFlags.Instance, [pairType]);
        var slots = tableType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (pairCtor == null || add == null || slots == null) return false;
        var probe = Activator.CreateInstance(tableType, nonPublic: true)!;
        var expected = new long[((Array)slots.GetValue(probe)!).Length];
        for (int i = 0; i < 64; i++)
        {
            int a = 3 + i * 7, b = 1000 - i * 13;
            add.Invoke(probe, [pairCtor.Invoke([a, b])]);
            Insert(expected, ((long)Math.Max(a, b) << 32) | (uint)Math.Min(a, b));
        }
        return Ids((Array)slots.GetValue(probe)!).AsSpan().SequenceEqual(expected);
    }
}
