namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// Bounds of the replication messages peers relay to each other. A message that breaks one is dropped whole
/// (and logged); the sender refuses to build one. Sizes are in bytes of the encoded form.
/// </summary>
public static class ReplicationLimits
{
    /// <summary>View ids are owner × this + a per-owner count, so an id names its owner and cannot be claimed by another peer.</summary>
    public const int ViewIdsPerPlayer = 100_000;

    /// <summary>Highest player number that still has a view-id range inside a 32-bit id.</summary>
    public const int MaxOwnerNumber = int.MaxValue / ViewIdsPerPlayer - 1;

    public const int MaxPrefabPathBytes = 128;
    public const int MaxInstantiationValues = 16;
    public const int MaxMethodNameBytes = 64;
    public const int MaxCallArguments = 8;
    public const int MaxStringValueBytes = 256;

    /// <summary>Copies one other peer may have alive here; further instantiations from it are dropped.</summary>
    public const int MaxViewsPerPlayer = 64;

    /// <summary>State one view may send per tick.</summary>
    public const int MaxStateBytesPerView = 512;

    /// <summary>Views in one state message.</summary>
    public const int MaxStateEntries = 32;

    /// <summary>A state message is closed before it grows past this, so that it travels in one unreliable packet.</summary>
    public const int StateMessageBudgetBytes = 1000;

    /// <summary>Reliable messages kept back while a scene loads; beyond it they are dropped (logged).</summary>
    public const int MaxHeldMessages = 256;
}
