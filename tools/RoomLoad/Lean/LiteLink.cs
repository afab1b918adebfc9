using System.Buffers.Binary;
using LiteNetLib.Utils;

namespace Hideaway.Tools.RoomLoad.Lean;

/// <summary>How a link ended, as <see cref="Hideaway.Rooms.Transport.LinkEnd"/> names it for the game's client.</summary>
internal enum LinkClose { NeverAnswered, Silent, Unknown, ClosedThere, Refused }

/// <summary>
/// One client connection in the server transport's own packet format (LiteNetLib's), on a socket somebody else reads
/// and writes: the connect request and its answers, the ordered reliable channel with its window of 64 and bit-mask
/// acknowledgements, the sequenced channel, pings, and packets merged into one datagram. What a caller queues between
/// two <see cref="TakeDatagram"/> calls leaves as a single datagram, acknowledgements included. Fragments, MTU
/// discovery and the other channels are left out: the room protocol's messages are small and use only these two.
/// Nothing here allocates once the window's slots have been used once.
/// </summary>
internal sealed class LiteLink
{
    // the packet kinds (low five bits of the first byte; the connection number sits in bits 5 and 6)
    private const byte Channeled = 1, ReliableMerged = 2, Ack = 3, Ping = 4, Pong = 5, ConnectRequest = 6, ConnectAccept = 7,
        Disconnect = 8, MtuCheck = 10, MtuOk = 11, Merged = 13, ShutdownOk = 14, PeerNotFound = 15, InvalidProtocol = 16;
    // channel numbers of the ordered reliable and the sequenced delivery on channel 0
    private const byte ReliableOrderedChannel = 2, SequencedChannel = 1;
    private const int ProtocolId = 13, Window = 64, MaxSequence = 32768, Mtu = 1024;
    private const int AckBytes = 4 + (Window - 1) / 8 + 2; // 13: the receiver checks the size exactly
    private const long ReconnectDelayUs = 500_000, PingIntervalUs = 1_000_000;

    public enum State { Idle, Connecting, Open, Closed }

    public State Current { get; private set; } = State.Idle;
    public int RoundTripMs { get; private set; }
    /// <summary>The data the server closed or refused with (valid until the next receive).</summary>
    public NetDataReader CloseData { get; } = new();

    private readonly int _timeoutUs, _maxConnectAttempts;
    private long _connectTime;
    private byte _connectionNumber;
    private byte[] _request = [];
    private int _requestLength, _connectAttempts;
    private long _lastConnectSent, _lastReceived;

    // outgoing: the merged datagram under construction
    private readonly byte[] _out = new byte[Mtu];
    private int _outPos, _outCount;
    private byte[]? _single; private int _singleLength; // a packet too big to merge waits here for the flush

    // ordered reliable, sending side
    private readonly byte[]?[] _pending = new byte[]?[Window];
    private readonly int[] _pendingLength = new int[Window];
    private readonly long[] _pendingSentAt = new long[Window];
    private int _localSequence, _localWindowStart;
    private readonly Queue<byte[]> _waiting = new(); // past the window (never in steady state)

    // ordered reliable, receiving side
    private readonly byte[] _acks = new byte[AckBytes];
    private int _remoteSequence, _remoteWindowStart;
    private bool _mustAck;
    private readonly byte[]?[] _early = new byte[]?[Window];
    private readonly int[] _earlyLength = new int[Window];

    // sequenced
    private int _sequencedOut;
    private int _sequencedIn;

    // pings both ways
    private ushort _pingSequence, _pongSequence;
    private long _pingSentAt, _lastPing;
    private bool _pingOut, _mustPong;
    private long _rttSum; private int _rttCount;

    public LiteLink(int timeoutMs = 5000)
    {
        _timeoutUs = timeoutMs * 1000;
        _maxConnectAttempts = Math.Max(2, timeoutMs / 500);
    }

    private byte Header(byte kind) => (byte)(kind | (_connectionNumber << 5));

    /// <summary>Starts a connection with <paramref name="payload"/> as the request's data; the request goes out with the next datagram.</summary>
    public void Connect(ReadOnlySpan<byte> payload, ReadOnlySpan<byte> serverAddress, long now)
    {
        Reset();
        // the transport tells connections from one address apart by this time, in ticks; it must grow from one to the next
        _connectTime = Math.Max(DateTime.UtcNow.Ticks, _connectTime + 1);
        _requestLength = 18 + serverAddress.Length + payload.Length;
        if (_request.Length < _requestLength) _request = new byte[_requestLength];
        _request[0] = ConnectRequest;
        BinaryPrimitives.WriteInt32LittleEndian(_request.AsSpan(1), ProtocolId);
        BinaryPrimitives.WriteInt64LittleEndian(_request.AsSpan(5), _connectTime);
        BinaryPrimitives.WriteInt32LittleEndian(_request.AsSpan(13), 0);
        _request[17] = (byte)serverAddress.Length;
        serverAddress.CopyTo(_request.AsSpan(18));
        payload.CopyTo(_request.AsSpan(18 + serverAddress.Length));
        Current = State.Connecting;
        _connectAttempts = 0;
        _lastConnectSent = now;
        _lastReceived = now;
        QueueSingle(_request, _requestLength);
    }

    private void Reset()
    {
        _outPos = _outCount = 0; _single = null;
        for (int i = 0; i < Window; i++) { _pending[i] = null; _early[i] = null; }
        _waiting.Clear();
        _localSequence = _localWindowStart = _remoteSequence = _remoteWindowStart = 0;
        Array.Clear(_acks);
        _mustAck = _mustPong = _pingOut = false;
        _sequencedOut = _sequencedIn = 0;
        _pingSequence = _pongSequence = 0;
        _rttSum = _rttCount = 0;
        _connectionNumber = 0;
    }

    /// <summary>Says goodbye (queued for the next datagram) and stops.</summary>
    public void Close()
    {
        if (Current is State.Open or State.Connecting)
        {
            Span<byte> bye = stackalloc byte[9];
            bye[0] = Header(Disconnect);
            BinaryPrimitives.WriteInt64LittleEndian(bye[1..], _connectTime);
            _outPos = _outCount = 0; _single = null;
            Append(bye);
        }
        Current = State.Closed;
    }

    /// <summary>Queues a room message on the ordered reliable channel.</summary>
    public void SendReliable(ReadOnlySpan<byte> message)
    {
        if (Current != State.Open) return;
        if (RelativeSequence(_localSequence, _localWindowStart) >= Window) { _waiting.Enqueue(message.ToArray()); return; }
        var slot = _localSequence % Window;
        var length = 4 + message.Length;
        ref var buffer = ref _pending[slot];
        if (buffer == null || buffer.Length < length) buffer = new byte[Math.Max(length, 64)];
        buffer[0] = Header(Channeled);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(1), (ushort)_localSequence);
        buffer[3] = ReliableOrderedChannel;
        message.CopyTo(buffer.AsSpan(4));
        _pendingLength[slot] = length;
        _localSequence = (_localSequence + 1) % MaxSequence;
        // what does not fit in this datagram counts as never sent, so the next service sends it
        if (!Fits(length)) { _pendingSentAt[slot] = long.MinValue / 2; return; }
        _pendingSentAt[slot] = LoadRun.NowUs();
        Append(buffer.AsSpan(0, length));
    }

    private bool Fits(int packetLength) => _outPos + 2 + packetLength + 1 <= Mtu;

    /// <summary>Queues a message on the sequenced channel: only the newest counts, nothing is resent.</summary>
    public void SendSequenced(ReadOnlySpan<byte> message)
    {
        if (Current != State.Open) return;
        Span<byte> p = stackalloc byte[4 + message.Length];
        _sequencedOut = (_sequencedOut + 1) % MaxSequence;
        p[0] = Header(Channeled);
        BinaryPrimitives.WriteUInt16LittleEndian(p[1..], (ushort)_sequencedOut);
        p[3] = SequencedChannel;
        message.CopyTo(p[4..]);
        if (Fits(p.Length)) Append(p); // only the newest counts: one that does not fit is simply not sent
    }

    private void Append(ReadOnlySpan<byte> packet)
    {
        if (_outCount == 0) _out[0] = Header(Merged);
        BinaryPrimitives.WriteUInt16LittleEndian(_out.AsSpan(1 + _outPos), (ushort)packet.Length);
        packet.CopyTo(_out.AsSpan(1 + _outPos + 2));
        _outPos += 2 + packet.Length;
        _outCount++;
    }

    private void QueueSingle(byte[] packet, int length) { _single = packet; _singleLength = length; }

    /// <summary>Timers: connect retries, resends, pings, the time-out. Returns how the link ended, if it just did.</summary>
    public LinkClose? Service(long now)
    {
        switch (Current)
        {
            case State.Connecting:
                if (now - _lastConnectSent < ReconnectDelayUs) return null;
                if (++_connectAttempts > _maxConnectAttempts) { Current = State.Closed; return LinkClose.NeverAnswered; }
                _lastConnectSent = now;
                QueueSingle(_request, _requestLength);
                return null;
            case State.Open:
                if (now - _lastReceived > _timeoutUs) { Current = State.Closed; return LinkClose.Silent; }
                var resendUs = (long)((25 + 2.1 * RoundTripMs) * 1000);
                for (int s = _localWindowStart; s != _localSequence; s = (s + 1) % MaxSequence)
                {
                    var slot = s % Window;
                    if (_pending[slot] is { } p && _pendingLength[slot] > 0 && now - _pendingSentAt[slot] >= resendUs && Fits(_pendingLength[slot]))
                    {
                        _pendingSentAt[slot] = now;
                        Append(p.AsSpan(0, _pendingLength[slot]));
                    }
                }
                if (now - _lastPing >= PingIntervalUs && Fits(3))
                {
                    _lastPing = now;
                    _pingSequence++;
                    _pingSentAt = now;
                    _pingOut = true;
                    Span<byte> ping = stackalloc byte[3];
                    ping[0] = Header(Ping);
                    BinaryPrimitives.WriteUInt16LittleEndian(ping[1..], _pingSequence);
                    Append(ping);
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The datagram to send now, or an empty span: what was queued since the last call, with the acknowledgement and
    /// pong owed. One packet alone goes without the merge header, as the transport itself sends it.
    /// </summary>
    public ReadOnlySpan<byte> TakeDatagram()
    {
        if (_single != null)
        {
            var s = _single.AsSpan(0, _singleLength);
            _single = null;
            return s;
        }
        if (_mustAck && Current == State.Open && Fits(AckBytes))
        {
            _mustAck = false;
            _acks[0] = Header(Ack);
            BinaryPrimitives.WriteUInt16LittleEndian(_acks.AsSpan(1), (ushort)_remoteWindowStart);
            _acks[3] = ReliableOrderedChannel;
            Append(_acks);
        }
        if (_mustPong && Current == State.Open && Fits(11))
        {
            _mustPong = false;
            Span<byte> pong = stackalloc byte[11];
            pong[0] = Header(Pong);
            BinaryPrimitives.WriteUInt16LittleEndian(pong[1..], _pongSequence);
            BinaryPrimitives.WriteInt64LittleEndian(pong[3..], DateTime.UtcNow.Ticks);
            Append(pong);
        }
        if (_outCount == 0) return default;
        var count = _outCount;
        var pos = _outPos;
        _outCount = _outPos = 0;
        return count == 1 ? _out.AsSpan(3, pos - 2) : _out.AsSpan(0, 1 + pos);
    }

    /// <summary>What a received datagram means for the one who reads the link.</summary>
    public interface IReceiver
    {
        void Opened();
        /// <summary>A message of the room protocol: <paramref name="data"/>[<paramref name="offset"/>..+<paramref name="length"/>].</summary>
        void Message(byte[] data, int offset, int length, bool reliable);
        void Closed(LinkClose how);
    }

    /// <summary>Handles one datagram from the server.</summary>
    public void Receive(byte[] d, int length, long now, IReceiver to)
    {
        if (length == 0 || Current is State.Idle or State.Closed) return;
        var kind = (byte)(d[0] & 0x1F);
        switch (kind)
        {
            case ConnectAccept:
                if (Current != State.Connecting || length != 15 || BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(1)) != _connectTime || d[9] >= 4) return;
                _connectionNumber = d[9];
                Current = State.Open;
                _lastReceived = now;
                _lastPing = now;
                to.Opened();
                return;
            case Disconnect:
                if (length < 9 || BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(1)) != _connectTime) return;
                if (Current == State.Open && ((d[0] >> 5) & 3) != _connectionNumber) return;
                var refused = Current == State.Connecting;
                CloseData.SetSource(d, 9, length);
                Current = State.Closed;
                if (!refused)
                {
                    // the transport answers a goodbye so that the other side stops repeating it
                    _outPos = _outCount = 0;
                    Append(ShutdownOkPacket);
                }
                to.Closed(refused ? LinkClose.Refused : LinkClose.ClosedThere);
                return;
            case PeerNotFound:
            case InvalidProtocol:
                if (Current == State.Open || kind == InvalidProtocol) { Current = State.Closed; CloseData.SetSource(d, 0, 0); to.Closed(kind == PeerNotFound ? LinkClose.Unknown : LinkClose.Refused); }
                return;
            case ShutdownOk:
                return;
        }
        if (Current != State.Open || ((d[0] >> 5) & 3) != _connectionNumber) return;
        _lastReceived = now;
        if (kind == Merged)
        {
            var pos = 1;
            while (pos + 2 <= length)
            {
                int size = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pos));
                pos += 2;
                if (size == 0 || pos + size > length) break;
                Packet(d, pos, size, now, to);
                if (Current != State.Open) return;
                pos += size;
            }
        }
        else Packet(d, 0, length, now, to);
    }

    private void Packet(byte[] d, int at, int length, long now, IReceiver to)
    {
        var kind = (byte)(d[at] & 0x1F);
        if (((d[at] >> 5) & 3) != _connectionNumber) return;
        switch (kind)
        {
            case Ping:
                if (length < 3) return;
                var ps = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 1));
                if (RelativeSequence(ps, _pongSequence) > 0) { _pongSequence = ps; _mustPong = true; }
                return;
            case Pong:
                if (length < 11 || !_pingOut || BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 1)) != _pingSequence) return;
                _pingOut = false;
                _rttSum += (now - _pingSentAt) / 1000; _rttCount++;
                RoundTripMs = (int)(_rttSum / _rttCount);
                if (_rttCount >= 3) { _rttSum = RoundTripMs; _rttCount = 1; }
                return;
            case MtuCheck:
                if (length < 1024) return;
                d[at] = Header(MtuOk);
                if (_outPos == 0 && _single == null) { _single = d[at..(at + length)]; _singleLength = length; }
                return;
            case Channeled:
            case ReliableMerged:
            case Ack:
                if (length < 4) return;
                var channel = d[at + 3];
                if (channel == ReliableOrderedChannel)
                {
                    if (kind == Ack) Acknowledged(d, at, length);
                    else Reliable(d, at, length, to);
                }
                else if (channel == SequencedChannel && kind == Channeled)
                {
                    var seq = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 1));
                    if (seq < MaxSequence && RelativeSequence(seq, _sequencedIn) > 0)
                    {
                        _sequencedIn = seq;
                        to.Message(d, at + 4, length - 4, reliable: false);
                    }
                }
                return;
        }
    }

    private void Acknowledged(byte[] d, int at, int length)
    {
        if (length != AckBytes) return;
        int ackStart = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 1));
        var rel = RelativeSequence(_localWindowStart, ackStart);
        if (ackStart >= MaxSequence || rel < 0 || rel >= Window) return;
        for (int s = _localWindowStart; s != _localSequence && RelativeSequence(s, ackStart) < Window; s = (s + 1) % MaxSequence)
        {
            var slot = s % Window;
            if ((d[at + 4 + slot / 8] & (1 << (slot % 8))) == 0) continue;
            if (s == _localWindowStart) _localWindowStart = (_localWindowStart + 1) % MaxSequence;
            _pendingLength[slot] = 0;
        }
        while (_waiting.Count > 0 && RelativeSequence(_localSequence, _localWindowStart) < Window) SendReliable(_waiting.Dequeue());
    }

    private void Reliable(byte[] d, int at, int length, IReceiver to)
    {
        int seq = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 1));
        if (seq >= MaxSequence) return;
        var rel = RelativeSequence(seq, _remoteWindowStart);
        if (RelativeSequence(seq, _remoteSequence) > Window || rel < 0 || rel >= Window * 2) return;
        if (rel >= Window)
        {
            var newStart = (_remoteWindowStart + rel - Window + 1) % MaxSequence;
            while (_remoteWindowStart != newStart)
            {
                var old = _remoteWindowStart % Window;
                _acks[4 + old / 8] &= (byte)~(1 << (old % 8));
                _remoteWindowStart = (_remoteWindowStart + 1) % MaxSequence;
            }
        }
        _mustAck = true;
        var slot = seq % Window;
        if ((_acks[4 + slot / 8] & (1 << (slot % 8))) != 0) return; // a resend of what we have
        _acks[4 + slot / 8] |= (byte)(1 << (slot % 8));
        if (seq != _remoteSequence)
        {
            ref var keep = ref _early[slot];
            if (keep == null || keep.Length < length) keep = new byte[Math.Max(length, 64)];
            Buffer.BlockCopy(d, at, keep, 0, length);
            _earlyLength[slot] = length;
            return;
        }
        Deliver(d, at, length, to);
        _remoteSequence = (_remoteSequence + 1) % MaxSequence;
        while (_early[_remoteSequence % Window] is { } next && _earlyLength[_remoteSequence % Window] > 0)
        {
            var i = _remoteSequence % Window;
            var n = _earlyLength[i];
            _earlyLength[i] = 0;
            Deliver(next, 0, n, to);
            _remoteSequence = (_remoteSequence + 1) % MaxSequence;
        }
    }

    private void Deliver(byte[] d, int at, int length, IReceiver to)
    {
        if ((d[at] & 0x80) != 0) return; // fragments: the room protocol never needs them
        if ((d[at] & 0x1F) != ReliableMerged) { to.Message(d, at + 4, length - 4, reliable: true); return; }
        var pos = at + 4;
        var end = at + length;
        while (pos + 2 <= end)
        {
            int size = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pos));
            pos += 2;
            if (size == 0 || pos + size > end) break;
            to.Message(d, pos, size, reliable: true);
            if (Current != State.Open) return;
            pos += size;
        }
    }

    private static readonly byte[] ShutdownOkPacket = [ShutdownOk];

    private static int RelativeSequence(int number, int expected) => (number - expected + MaxSequence + MaxSequence / 2) % MaxSequence - MaxSequence / 2;
}
