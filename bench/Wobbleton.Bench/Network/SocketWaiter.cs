using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Wobbleton.Bench.Network;

/// <summary>
/// Waits until some of many sockets can be read and says which. On Linux x64 an epoll set, so a wait costs what is
/// ready, not how many sockets there are (hundreds per load thread); elsewhere a poll over all of them.
/// </summary>
sealed class SocketWaiter : IDisposable
{
    const int EpollIn = 0x001, EpollCtlAdd = 1;

    readonly int epoll = -1;
    readonly EpollEvent[] events = new EpollEvent[256];
    readonly Dictionary<Socket, int> polled = new();
    readonly List<Socket> readable = new();

    public SocketWaiter()
    {
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64) epoll = EpollCreate1(0);
    }

    public void Add(Socket socket, int id)
    {
        if (epoll >= 0)
        {
            var e = new EpollEvent { Events = EpollIn, Data = (ulong)id };
            if (EpollCtl(epoll, EpollCtlAdd, (int)socket.Handle, ref e) == 0) return;
        }
        polled[socket] = id;
    }

    public void Remove(Socket socket) => polled.Remove(socket);

    /// <summary>Waits up to <paramref name="timeoutMs"/> and hands the id of every readable socket to <paramref name="ready"/>.</summary>
    public void Wait(int timeoutMs, Action<int> ready)
    {
        if (epoll >= 0)
        {
            int n = EpollWait(epoll, events, events.Length, polled.Count > 0 ? 0 : timeoutMs);
            for (int i = 0; i < n; i++) ready((int)events[i].Data);
            if (n > 0) timeoutMs = 0;
        }
        if (polled.Count == 0)
        {
            if (epoll < 0) Thread.Sleep(timeoutMs);
            return;
        }
        readable.Clear();
        readable.AddRange(polled.Keys);
        try { Socket.Select(readable, null, null, timeoutMs * 1000); }
        catch (SocketException) { return; }
        foreach (var s in readable) ready(polled[s]);
    }

    public void Dispose()
    {
        if (epoll >= 0) Close(epoll);
    }

    // The kernel's epoll_event is packed on x64: 4 bytes of flags, 8 of data.
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct EpollEvent
    {
        public uint Events;
        public ulong Data;
    }

    [DllImport("libc", EntryPoint = "epoll_create1")]
    static extern int EpollCreate1(int flags);

    [DllImport("libc", EntryPoint = "epoll_ctl")]
    static extern int EpollCtl(int epfd, int op, int fd, ref EpollEvent e);

    [DllImport("libc", EntryPoint = "epoll_wait")]
    static extern int EpollWait(int epfd, [Out] EpollEvent[] events, int maxEvents, int timeoutMs);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}
