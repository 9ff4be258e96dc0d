namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// What a remote-call handler may learn about the call: who sent it (the service stamps the sender's player
/// number, so it can be trusted), the view it came through and the call's name. A handler receives it by declaring
/// a last parameter of this type; a handler called directly in code gets the default (sender 0, no view).
/// <para>The sender is never proof of a right: a handler checks it against what the call claims (whose character,
/// how near) and <see cref="Refuse"/>s what does not fit, which counts the call and logs it once per sender.</para>
/// </summary>
public readonly record struct RemoteCallInfo(int SenderPlayerNumber, NetworkView? View = null, string? Method = null)
{
    /// <summary>The call did not come over the network: made in code here, so there is nobody to check.</summary>
    public bool IsDirect => View?.Replication == null;

    /// <summary>This peer sent the call to itself (a call to the owner of its own object).</summary>
    public bool IsFromSelf => View?.Replication is { } r && SenderPlayerNumber == r.LocalPlayerNumber;

    /// <summary>The sender owns the object the call came through.</summary>
    public bool IsFromOwner => View != null && SenderPlayerNumber == View.OwnerActorNumber;

    /// <summary>Drops the call as one the sender had no right to: counted, and logged once per sender. Always false,
    /// so a handler can write <c>return info.Refuse("why")</c> from a check.</summary>
    public bool Refuse(string why)
    {
        View?.Replication?.RefuseCall(SenderPlayerNumber, Method ?? "?", View, why);
        return false;
    }
}
