/*
 * Runs LiteLink, the load tool's own client connection, against a LiteNetLib server on loopback.
 * The test does the link's work by hand: it passes received datagrams to Receive, calls Service in
 * the lossy test, and sends out what TakeDatagram yields until that is empty. Receiver records
 * what the link reports, on the test thread, while the server's events arrive on the library's
 * threads. The first test puts LossyPath between the two and compares the numbers received with
 * those sent; the second connects directly and checks how a refusal and a disconnect are reported.
 */
using System.Net;
using System.Net.Sockets;
using Hideaway.Tools.RoomLoad;
using Hideaway.Tools.RoomLoad.Lean;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Tests;

/// <summary>
/// The lean bots' own connection code against the network library the server runs, through a path that drops and
/// reorders datagrams: whatever is lost is resent, the ordered channel delivers everything once and in order both
/// ways, and the sequenced channel never goes back.
/// </summary>
public sealed class LeanLinkTests
{
    [Fact]
    public void Over_a_lossy_reordering_path_reliable_messages_arrive_all_once_and_in_order_both_ways()
    {
        const int Count = 300; // more than the window of 64 at once: the rest waits for acknowledgements
        var atServer = new List<int>();
        var sequencedAtServer = new List<int>();
        var listener = new EventBasedNetListener();
        using var server = new Server(listener);
        listener.ConnectionRequestEvent += r => r.Accept();
        // The server starts its 300 numbers as soon as the client is connected, so reliable
        // traffic runs both ways at the same time.
        listener.PeerConnectedEvent += p =>
        {
            var w = new NetDataWriter();
            for (int i = 0; i < Count; i++) { w.Reset(); w.Put(i); p.Send(w, DeliveryMethod.ReliableOrdered); }
        };
        listener.NetworkReceiveEvent += (p, r, _, m) =>
        {
            var v = r.GetInt();
            // The lock is needed because the library raises this event on its own thread while the
            // test loop reads the count.
            lock (atServer) (m == DeliveryMethod.ReliableOrdered ? atServer : sequencedAtServer).Add(v);
            if (m == DeliveryMethod.Sequenced) p.Send(BitConverter.GetBytes(v), DeliveryMethod.Sequenced); // back the same way
        };
        using var path = new LossyPath(server.LocalPort);
        var client = new Receiver();
        var link = new LiteLink();
        using var socket = Datagrams.Open(new IPEndPoint(IPAddress.Loopback, path.Port));
        var fd = (int)socket.Handle;
        var buffers = new Datagrams.Buffers();
        Span<byte> address = stackalloc byte[16];
        link.Connect([9, 9, 9], address, LoadRun.NowUs());

        var sent = false;
        var seq = 0;
        var until = DateTime.UtcNow.AddSeconds(20);
        // One turn receives, queues new messages, lets the link do its timed work and then sends
        // what is waiting. The time limit only ends the loop; missing messages are caught by the
        // comparisons after it.
        while (DateTime.UtcNow < until)
        {
            var now = LoadRun.NowUs();
            var n = Datagrams.Receive(fd, buffers);
            for (int i = 0; i < n; i++) link.Receive(buffers.Data[i], buffers.Length(i), now, client);
            if (link.Current == LiteLink.State.Open && !sent)
            {
                sent = true;
                for (int i = 0; i < Count; i++) link.SendReliable(BitConverter.GetBytes(i));
            }
            if (link.Current == LiteLink.State.Open && seq < 200) link.SendSequenced(BitConverter.GetBytes(seq++));
            Assert.Null(link.Service(now));
            for (var d = link.TakeDatagram(); !d.IsEmpty; d = link.TakeDatagram()) Datagrams.SendTo(fd, d);
            // Waits for the reliable numbers only, since sequenced ones may be lost for good.
            lock (atServer) if (atServer.Count >= Count && client.Reliable.Count >= Count) break;
            Thread.Sleep(1);
        }
        // Shows that the path did lose datagrams; without that the test would prove nothing about
        // resending.
        Assert.True(path.Dropped >= 5, $"the path dropped only {path.Dropped}");
        Assert.Equal(Enumerable.Range(0, Count), client.Reliable);
        lock (atServer) Assert.Equal(Enumerable.Range(0, Count), atServer);
        lock (atServer) foreach (var seen in new[] { sequencedAtServer, client.Sequenced })
        {
            Assert.NotEmpty(seen);
            // Compares neighbours: 3, 7, 8 passes because gaps are allowed, while 3, 8, 7 or a
            // repeated 8 fails.
            Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.First < p.Second, $"{p.Second} after {p.First}"));
        }
    }

    [Fact]
    public void A_refusal_and_a_close_by_the_server_come_with_what_the_server_said()
    {
        var listener = new EventBasedNetListener();
        using var server = new Server(listener);
        NetPeer? peer = null;
        // The first byte of the connect data picks the case: 1 is refused with the bytes 7, 7, and
        // another value is accepted.
        listener.ConnectionRequestEvent += r => { if (r.Data.GetByte() == 1) r.RejectForce([7, 7]); else peer = r.Accept(); };
        var client = new Receiver();
        var link = new LiteLink();
        using var socket = Datagrams.Open(new IPEndPoint(IPAddress.Loopback, server.LocalPort));
        var fd = (int)socket.Handle;
        var buffers = new Datagrams.Buffers();

        // Pumps the link until the condition holds or ten seconds pass. It does not report a
        // time-out, so the assert after each call has to.
        void Run(Func<bool> done)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!done() && DateTime.UtcNow < until)
            {
                var n = Datagrams.Receive(fd, buffers);
                for (int i = 0; i < n; i++) link.Receive(buffers.Data[i], buffers.Length(i), LoadRun.NowUs(), client);
                for (var d = link.TakeDatagram(); !d.IsEmpty; d = link.TakeDatagram()) Datagrams.SendTo(fd, d);
                Thread.Sleep(1);
            }
        }

        link.Connect([1], new byte[16], LoadRun.NowUs());
        Run(() => client.Ended != null);
        Assert.Equal(LinkClose.Refused, client.Ended);
        Assert.Equal([7, 7], link.CloseData.GetRemainingBytes());

        // The receiver is used again, and a leftover Ended would make the last wait return before
        // the server's disconnect arrived.
        client.Ended = null;
        link.Connect([2], new byte[16], LoadRun.NowUs());
        Run(() => client.Opened);
        Assert.Equal(LiteLink.State.Open, link.Current);
        peer!.Disconnect([5]);
        Run(() => client.Ended != null);
        Assert.Equal(LinkClose.ClosedThere, client.Ended);
        Assert.Equal([5], link.CloseData.GetRemainingBytes());
    }

    private sealed class Receiver : LiteLink.IReceiver
    {
        public readonly List<int> Reliable = new(), Sequenced = new();
        public bool Opened;
        public LinkClose? Ended;
        void LiteLink.IReceiver.Opened() => Opened = true;
        public void Message(byte[] data, int offset, int length, bool reliable) => (reliable ? Reliable : Sequenced).Add(BitConverter.ToInt32(data, offset));
        public void Closed(LinkClose how) => Ended = how;
    }

    /// <summary>The network library on a loopback port of its own, as a room server runs it.</summary>
    private sealed class Server : IDisposable
    {
        private readonly NetManager _net;
        public Server(INetEventListener listener)
        {
            // With UnsyncedEvents the library calls the listener from its own threads, so nobody
            // has to poll the server. Port 0 lets the system choose a free port.
            _net = new NetManager(listener) { UnsyncedEvents = true, UpdateTime = 5, IPv6Enabled = false };
            Assert.True(_net.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        }
        public int LocalPort => _net.LocalPort;
        public void Dispose() => _net.Stop();
    }

    /// <summary>Between the client and the server: drops every fifth datagram each way and holds every seventh back behind the next.</summary>
    private sealed class LossyPath : IDisposable
    {
        private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Thread _thread;
        private volatile bool _stop;
        private int _dropped;
        public int Port { get; }
        public int Dropped => Volatile.Read(ref _dropped);

        public LossyPath(int serverPort)
        {
            _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            // Connecting the UDP socket fixes the server as the target of Send and filters out
            // datagrams from other senders.
            _back.Connect(new IPEndPoint(IPAddress.Loopback, serverPort));
            Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
            _thread = new Thread(Run) { IsBackground = true };
            _thread.Start();
        }

        private void Run()
        {
            // ReceiveFrom fills in the client's address, which is where the server's replies are
            // then sent.
            EndPoint client = new IPEndPoint(IPAddress.Any, 0);
            var buffer = new byte[2048];
            int up = 0, down = 0;
            byte[]? heldUp = null, heldDown = null;
            var sockets = new List<Socket>();
            while (!_stop)
            {
                // Select removes the sockets that have nothing to read, so the list is filled
                // again each turn. Its wait of 10,000 microseconds bounds how long a stop goes
                // unnoticed.
                sockets.Clear(); sockets.Add(_front); sockets.Add(_back);
                Socket.Select(sockets, null, null, 10_000);
                foreach (var s in sockets)
                {
                    if (s == _front)
                    {
                        var n = _front.ReceiveFrom(buffer, ref client);
                        // Copied out of the shared buffer, because a held datagram must outlive
                        // the next receive. Each direction has its own count and its own held
                        // datagram.
                        Pass(buffer.AsSpan(0, n).ToArray(), ++up, ref heldUp, d => _back.Send(d));
                    }
                    else
                    {
                        var n = _back.Receive(buffer);
                        var to = client;
                        Pass(buffer.AsSpan(0, n).ToArray(), ++down, ref heldDown, d => _front.SendTo(d, to));
                    }
                }
            }
        }

        private void Pass(byte[] d, int number, ref byte[]? held, Action<byte[]> send)
        {
            // Numbers 1 to 4 pass, 5 is dropped, 6 passes, 7 is held, and 8 goes out followed by
            // 7. The drop is tested first, so 35 is lost and not held. If the next one is dropped,
            // as 15 is after 14, the held datagram waits for 16.
            if (number > 1 && number % 5 == 0) { Interlocked.Increment(ref _dropped); return; }
            if (number % 7 == 0 && held == null) { held = d; return; }
            send(d);
            if (held != null) { send(held); held = null; }
        }

        public void Dispose()
        {
            _stop = true;
            // The thread must have ended before the sockets it uses are disposed.
            _thread.Join();
            _front.Dispose();
            _back.Dispose();
        }
    }
}
