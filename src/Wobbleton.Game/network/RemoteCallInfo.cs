namespace Wobbleton.Game.Network;

/// <summary>
/// What a remote-call handler may want to know about the call it is handling. Networking passes it as the
/// handler's last argument; a handler called locally gets the default (sender 0, nobody).
/// </summary>
public readonly record struct RemoteCallInfo(int SenderPlayerNumber);
