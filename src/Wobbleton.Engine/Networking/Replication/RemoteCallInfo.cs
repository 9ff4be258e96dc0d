namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// What a remote-call handler may learn about the call: who sent it (the service stamps the sender's player
/// number, so it can be trusted) and the view it came through. A handler receives it by declaring a last
/// parameter of this type; a handler called locally gets the default (sender 0, no view).
/// </summary>
public readonly record struct RemoteCallInfo(int SenderPlayerNumber, NetworkView? View = null);
