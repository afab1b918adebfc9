using System.Net;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Transport;

/// <summary>What a server does with the links of a <see cref="MemoryNetwork"/>; every call comes from <see cref="MemoryNetwork.Run"/>.</summary>
public interface IMemoryServer
{
    void OnRequest(MemoryRequest request);
    void OnOpened(MemoryEnd link);
    void OnReceived(MemoryEnd link, NetDataReader data, Delivery how);
    void OnClosed(MemoryEnd link, LinkEnd why);
    /// <summary>The server's own timed work, once per run.</summary>
    void Turn();
}

/// <summary>
/// Clients and servers in one process on one virtual clock, with no sockets and no threads: packets arrive in the
/// order they were sent and none is lost. Servers handle what reached them in <see cref="Run"/>; clients in their own
/// poll. A side that stops without a goodbye goes silent, and the other side notices after its time-out, on this clock.
/// </summary>
public sealed class MemoryNetwork
{
    private readonly Dictionary<int, Listening> _servers = new();
    private readonly Queue<Action> _work = new();
    private readonly List<MemoryEnd> _ends = new();
    private int _nextPort = 40000, _nextAddress = 1;

    private sealed record Listening(IMemoryServer Server, int TimeoutMs);

    /// <summary>Seconds since the network was made.</summary>
    public double Now { get; private set; }

    public Func<double> Clock => () => Now;

    /// <summary>Moves the clock on, then runs.</summary>
    public void Advance(double seconds)
    {
        Now += seconds;
        Run();
    }

    /// <summary>Hands the servers what reached them, closes links gone silent for longer than their time-out, and runs the servers' timed work.</summary>
    public void Run()
    {
        for (int round = 0; round < 100; round++)
        {
            while (_work.Count > 0) _work.Dequeue()();
            CheckSilence();
            foreach (var l in _servers.Values.ToArray()) l.Server.Turn();
            if (_work.Count == 0) return;
        }
    }

    /// <summary>Listens on <paramref name="port"/> (0: one not taken); returns the port.</summary>
    public int Listen(IMemoryServer server, int port, int disconnectTimeoutMs)
    {
        if (port == 0) while (_servers.ContainsKey(port = _nextPort++)) { }
        if (!_servers.TryAdd(port, new Listening(server, disconnectTimeoutMs))) throw new InvalidOperationException($"port {port} is already served");
        return port;
    }

    public void Unlisten(int port) => _servers.Remove(port);

    /// <summary>A client's transport, at an address of its own.</summary>
    public MemoryClient Client(int disconnectTimeoutMs) =>
        new(this, new IPEndPoint(new IPAddress([10, 0, (byte)(_nextAddress >> 8), (byte)_nextAddress++]), 50000), disconnectTimeoutMs);

    internal void Later(Action a) => _work.Enqueue(a);

    internal void Track(MemoryEnd e) => _ends.Add(e);

    internal void Request(MemoryEnd client, int port, byte[] data)
    {
        Later(() =>
        {
            if (client.State != EndState.Asking || !_servers.TryGetValue(port, out var l)) return; // unanswered: it times out
            l.Server.OnRequest(new MemoryRequest(this, client, l, data));
        });
    }

    internal MemoryEnd AcceptThrough(MemoryRequest r, object listening)
    {
        var l = (Listening)listening;
        var server = new MemoryEnd(this, null, l.Server, r.Client.Remote, l.TimeoutMs) { State = EndState.Open };
        server.Other = r.Client;
        r.Client.Other = server;
        r.Client.State = EndState.Open;
        Track(server);
        r.Client.Owner!.Post(() => r.Client.Owner.RaiseOpened(r.Client));
        Later(() => { if (server.IsOpen) l.Server.OnOpened(server); });
        return server;
    }

    private void CheckSilence()
    {
        for (int i = _ends.Count - 1; i >= 0; i--)
        {
            var e = _ends[i];
            if (e.State is EndState.Closed or EndState.Dead) { _ends.RemoveAt(i); continue; }
            var quietSince = e.State == EndState.Asking ? e.Since : e.Other is { State: EndState.Dead } o ? o.Since : double.NaN;
            if (double.IsNaN(quietSince) || Now - quietSince < e.TimeoutMs / 1000.0) continue;
            _ends.RemoveAt(i);
            e.Drop(e.State == EndState.Asking ? LinkEnd.NeverAnswered : LinkEnd.Silent, null);
        }
    }
}

internal enum EndState { Asking, Open, Closed, Dead }

/// <summary>A connection request that reached a server of a <see cref="MemoryNetwork"/>.</summary>
public sealed class MemoryRequest
{
    private readonly MemoryNetwork _net;
    internal readonly MemoryEnd Client;
    private readonly object _listening;
    private bool _answered;

    internal MemoryRequest(MemoryNetwork net, MemoryEnd client, object listening, byte[] data)
    {
        _net = net;
        Client = client;
        _listening = listening;
        Data = new NetDataReader(data);
    }

    public NetDataReader Data { get; }
    public IPEndPoint Remote => Client.Remote;

    /// <summary>The server's end of the new link; null when the client gave up meanwhile.</summary>
    public MemoryEnd? Accept()
    {
        if (_answered || Client.State != EndState.Asking) return null;
        _answered = true;
        return _net.AcceptThrough(this, _listening);
    }

    public void Refuse(byte[] reason)
    {
        if (_answered || Client.State != EndState.Asking) return;
        _answered = true;
        Client.Drop(LinkEnd.Refused, reason);
    }
}

/// <summary>One end of a link of a <see cref="MemoryNetwork"/>.</summary>
public sealed class MemoryEnd : IPeerLink
{
    private readonly MemoryNetwork _net;
    /// <summary>The client this end belongs to; null on a server's end.</summary>
    internal readonly MemoryClient? Owner;
    private readonly IMemoryServer? _server;
    internal MemoryEnd? Other;
    internal EndState State = EndState.Asking;
    /// <summary>When it asked (while asking), or went silent (once dead).</summary>
    internal double Since;
    internal readonly int TimeoutMs;

    internal MemoryEnd(MemoryNetwork net, MemoryClient? owner, IMemoryServer? server, IPEndPoint remote, int timeoutMs)
    {
        _net = net;
        Owner = owner;
        _server = server;
        Remote = remote;
        TimeoutMs = timeoutMs;
        Since = net.Now;
    }

    public IPEndPoint Remote { get; }
    public object? Tag { get; set; }
    public bool IsOpen => State == EndState.Open;
    public bool IsGone => State is EndState.Closed or EndState.Dead;
    public int RoundTripMs => 0;

    public void Send(ReadOnlySpan<byte> data, Delivery how)
    {
        if (State != EndState.Open || Other is not { } to || to.State != EndState.Open) return;
        var copy = data.ToArray();
        to.Arrive(() => to.RaiseReceived(new NetDataReader(copy), how));
    }

    public void Close(byte[]? reason = null)
    {
        if (State is EndState.Closed or EndState.Dead) return;
        var other = State == EndState.Open ? Other : null;
        Drop(LinkEnd.ClosedHere, null);
        if (other is { State: EndState.Open }) other.Drop(LinkEnd.ClosedThere, reason);
    }

    /// <summary>Closed for <paramref name="why"/>: this end's side hears of it.</summary>
    internal void Drop(LinkEnd why, byte[]? data)
    {
        if (State is EndState.Closed or EndState.Dead) return;
        State = EndState.Closed;
        Arrive(() => RaiseClosed(why, data == null ? null : new NetDataReader(data)), evenClosed: true);
    }

    /// <summary>Stops answering, as a crashed process does.</summary>
    internal void GoSilent()
    {
        if (State is EndState.Closed or EndState.Dead) return;
        State = EndState.Dead;
        Since = _net.Now;
    }

    private void Arrive(Action a, bool evenClosed = false)
    {
        if (Owner != null) Owner.Post(() => { if (evenClosed || State == EndState.Open) a(); });
        else _net.Later(() => { if (evenClosed || State == EndState.Open) a(); });
    }

    private void RaiseReceived(NetDataReader r, Delivery how)
    {
        if (Owner != null) Owner.RaiseReceived(this, r, how);
        else _server!.OnReceived(this, r, how);
    }

    private void RaiseClosed(LinkEnd why, NetDataReader? data)
    {
        if (Owner != null) Owner.RaiseClosed(this, why, data);
        else _server!.OnClosed(this, why);
    }

    public override string ToString() => Remote.ToString();
}

/// <summary>A client's transport on a <see cref="MemoryNetwork"/>: what reached it is delivered in <see cref="Deliver"/>.</summary>
public sealed class MemoryClient : IClientTransport
{
    private readonly MemoryNetwork _net;
    private readonly IPEndPoint _address;
    private readonly int _timeoutMs;
    private readonly Queue<Action> _inbox = new();
    private readonly List<MemoryEnd> _links = new();

    internal MemoryClient(MemoryNetwork net, IPEndPoint address, int timeoutMs)
    {
        _net = net;
        _address = address;
        _timeoutMs = timeoutMs;
    }

    public event Action<ILink>? Opened;
    public event Action<ILink, LinkEnd, NetDataReader?>? Closed;
    public event Action<ILink, NetDataReader, Delivery>? Received;

    public bool IsRunning { get; private set; }
    public bool Start() => IsRunning = true;

    public ILink? Connect(string host, int port, byte[] request)
    {
        if (!IsRunning) return null;
        var end = new MemoryEnd(_net, this, null, _address, _timeoutMs);
        _links.Add(end);
        _net.Track(end);
        _net.Request(end, port, request.ToArray());
        return end;
    }

    public void Tick(double now) { }
    public void Flush() { }

    public void Deliver()
    {
        var n = _inbox.Count; // what arrives while delivering waits for the next poll
        for (int i = 0; i < n && IsRunning; i++) _inbox.Dequeue()();
    }

    public void Stop(bool sayGoodbye)
    {
        if (!IsRunning) return;
        foreach (var l in _links)
        {
            if (sayGoodbye) l.Close();
            else l.GoSilent();
        }
        _links.Clear();
        _inbox.Clear();
        IsRunning = false;
    }

    public void Dispose() => Stop(true);

    internal void Post(Action a) { if (IsRunning) _inbox.Enqueue(a); }
    internal void RaiseOpened(MemoryEnd e) => Opened?.Invoke(e);
    internal void RaiseClosed(MemoryEnd e, LinkEnd why, NetDataReader? data) => Closed?.Invoke(e, why, data);
    internal void RaiseReceived(MemoryEnd e, NetDataReader r, Delivery how) => Received?.Invoke(e, r, how);
}
