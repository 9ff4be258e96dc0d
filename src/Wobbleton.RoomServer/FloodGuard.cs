namespace Wobbleton.RoomServer;

/// <summary>
/// Two token buckets (messages and bytes) per peer. A message that finds either bucket empty is dropped;
/// too many drops within one second mark the peer as flooding.
/// </summary>
internal struct FloodGuard
{
    double messageTokens;
    double byteTokens;
    double lastRefill;
    double windowStart;
    int droppedInWindow;

    public static FloodGuard Full(RoomServiceOptions o, double now) => new()
    {
        messageTokens = o.MessageBurst,
        byteTokens = o.ByteBurst,
        lastRefill = now,
        windowStart = now,
    };

    public enum Verdict { Pass, Drop, Disconnect }

    /// <param name="bytes"></param>
    /// <param name="now">Service clock, seconds.</param>
    /// <param name="o"></param>
    public Verdict Admit(int bytes, double now, RoomServiceOptions o)
    {
        double dt = now - lastRefill;
        if (dt > 0)
        {
            messageTokens = Math.Min(o.MessageBurst, messageTokens + dt * o.MessagesPerSecond);
            byteTokens = Math.Min(o.ByteBurst, byteTokens + dt * o.BytesPerSecond);
            lastRefill = now;
        }
        if (messageTokens >= 1 && byteTokens >= bytes)
        {
            messageTokens -= 1;
            byteTokens -= bytes;
            return Verdict.Pass;
        }
        if (now - windowStart >= 1) { windowStart = now; droppedInWindow = 0; }
        droppedInWindow++;
        return droppedInWindow > o.FloodDisconnectThreshold ? Verdict.Disconnect : Verdict.Drop;
    }
}
