using System.Collections.Concurrent;
using System.Net;
using Hideaway.Rooms;
using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Server;

/// <summary>
/// Who gets in. A connection request must first carry the server's cookie for its address (see
/// <see cref="AddressCookies"/>): until then it costs nothing and is not counted. One that has it and passes the
/// checks is accepted into a handshake: it holds a place among the
/// pending handshakes (bounded, and per address) but no client slot. The handshake completes when the client's first
/// packet, a hello, comes back over the new connection; only then does it take a client slot, or is refused for
/// want of one. A handshake that does not complete in time is dropped. Replayed or spoofed connect requests therefore
/// never take slots from real players, and whatever they cost the server ends with the handshake time-out.
/// </summary>
public sealed partial class RoomServer
{
    private readonly object _admission = new();
    private readonly Dictionary<IPAddress, AddressCount> _byAddress = new();
    private int _clients, _pending;
    private long _sessionCounter;
    private readonly ConcurrentQueue<(IListener Shard, IConnectRequest Request, double At)> _toAccept = new();
    private readonly List<Session> _handshaking = new(); // housekeeping thread only

    private sealed class AddressCount { public int Pending, Clients; }

    private readonly AddressCookies _cookies;

    // LiteNetLib clients send their connect request before they register the connection; an accept that comes back
    // sooner is dropped and the client only gets in on its retry, half a second later, often with a connection that
    // never recovers. Answering from the housekeeping thread, a couple of milliseconds on, avoids that.
    private const double AcceptDelay = 0.002;

    // on the socket's receive thread
    internal void OnConnectionRequest(IListener shard, IConnectRequest request)
    {
        if (!Handshake.TryRead(request.Data, out var protocol, out var appId, out var version, out var cookie) || protocol != Op.ProtocolVersion)
        {
            Refuse(request, DisconnectCause.ConnectionRefused, "unknown protocol");
            return;
        }
        if (appId != _settings.AppId) { Refuse(request, DisconnectCause.InvalidAppId, $"this server runs {_settings.AppId}"); return; }
        if (version != _settings.AppVersion) { Refuse(request, DisconnectCause.InvalidAppVersion, $"this server runs version {_settings.AppVersion}"); return; }
        if (!_cookies.Valid(request.Remote, cookie))
        {
            // nothing is kept: the answer is all a spoofed address ever gets
            Stats.Challenged(cookie.Length > 0);
            Churned();
            if (cookie.Length > 0) Log(LogKind.Handshake, $"connect from {request.Remote} with a cookie not valid for it (stale, or made for another address)");
            request.Refuse(Handshake.Retry(_cookies.Issue(request.Remote)));
            return;
        }
        var address = request.Remote.Address;
        var perAddress = _settings.MaxClientsPerAddress;
        string? why = null;
        var cause = DisconnectCause.ConnectionRefused;
        lock (_admission)
        {
            _byAddress.TryGetValue(address, out var a);
            if (_clients >= _settings.MaxClients) { cause = DisconnectCause.ServiceFull; why = $"server full ({_settings.MaxClients} clients)"; }
            else if (!_dir.MayAdmit(out var full)) { cause = DisconnectCause.ServiceFull; why = full; }
            else if (_pending >= _settings.MaxPendingHandshakes) why = "too many connections being set up, try again";
            else if (perAddress > 0 && a != null && a.Clients >= perAddress) why = $"{perAddress} clients from this address already";
            else if (perAddress > 0 && a != null && a.Pending >= perAddress) why = "too many connections being set up from this address";
            else
            {
                if (a == null) _byAddress[address] = a = new AddressCount();
                a.Pending++;
                Stats.SetPending(++_pending);
            }
        }
        if (why != null) { Refuse(request, cause, why); return; }
        Stats.HandshakeStarted();
        _toAccept.Enqueue((shard, request, Now + AcceptDelay));
        _wake.Set();
    }

    private void Refuse(IConnectRequest request, DisconnectCause cause, string message)
    {
        Stats.Refused();
        Churned();
        Log(LogKind.Refuse, $"refused {request.Remote}: {cause} ({message})");
        // no peer is kept for a refusal: a repeated request is simply refused again
        request.Refuse(Handshake.Refusal(cause, message));
    }

    // housekeeping thread; returns when the next accept is due
    private double AcceptDue(double now)
    {
        while (_toAccept.TryPeek(out var item))
        {
            if (item.At > now) return item.At;
            _toAccept.TryDequeue(out _);
            item.Shard.Wake();
            var peer = item.Request.Accept();
            if (peer == null) { Release(item.Request.Remote.Address, SessionState.Pending); continue; }
            var s = SessionOf(item.Shard, peer);
            if (s != null) _handshaking.Add(s);
        }
        return double.MaxValue;
    }

    /// <summary>The session of a peer, made on first sight: the peer's first packet may be handled before its accept returns.</summary>
    internal Session? SessionOf(IListener shard, IPeerLink peer)
    {
        if (peer.Tag is Session s) return s;
        lock (peer)
        {
            if (peer.Tag is Session again) return again;
            s = new Session(peer, Interlocked.Increment(ref _sessionCounter), shard.Index, _settings, Now);
            peer.Tag = s;
            return s;
        }
    }

    // housekeeping thread: drops handshakes past their deadline; returns the next deadline
    private double ExpireHandshakes(double now)
    {
        var next = double.MaxValue;
        _handshaking.RemoveAll(s =>
        {
            if (s.State != SessionState.Pending || s.Gone) return true;
            if (s.HandshakeDeadline > now) { next = Math.Min(next, s.HandshakeDeadline); return false; }
            Stats.HandshakeTimedOut();
            Churned();
            Log(LogKind.Handshake, $"handshake with {s.Peer} timed out");
            s.Peer.Close(Handshake.Refusal(DisconnectCause.ConnectionRefused, "handshake timed out"));
            return true;
        });
        return next;
    }

    // the client's hello, on the socket's receive thread, session locked
    private void CompleteHandshake(Session s)
    {
        var perAddress = _settings.MaxClientsPerAddress;
        string? why = null;
        lock (_admission)
        {
            if (s.State != SessionState.Pending) return;
            var a = _byAddress[s.Address];
            a.Pending--;
            Stats.SetPending(--_pending);
            if (_clients >= _settings.MaxClients) why = $"server full ({_settings.MaxClients} clients)";
            else if (!_dir.MayAdmit(out var full)) why = full;
            else if (perAddress > 0 && a.Clients >= perAddress) why = $"{perAddress} clients from this address already";
            if (why != null)
            {
                s.State = SessionState.Out;
                if (a.Pending == 0 && a.Clients == 0) _byAddress.Remove(s.Address);
            }
            else
            {
                s.State = SessionState.Client;
                a.Clients++;
                _clients++;
            }
        }
        if (why != null)
        {
            Stats.Refused();
            Log(LogKind.Refuse, $"refused {s.Peer}: {DisconnectCause.ServiceFull} ({why})");
            s.Peer.Close(Handshake.Refusal(DisconnectCause.ServiceFull, why));
            return;
        }
        Stats.Connected();
        Send(s, Op.Welcome);
        Log(LogKind.Connect, $"client {s.Id} connected from {s.Peer} (socket {s.ShardIndex}, {ClientCount} online)");
    }

    private void Release(IPAddress address, SessionState state)
    {
        lock (_admission)
        {
            if (!_byAddress.TryGetValue(address, out var a)) return;
            if (state == SessionState.Pending) { a.Pending--; Stats.SetPending(--_pending); }
            else if (state == SessionState.Client) { a.Clients--; _clients--; }
            if (a.Pending == 0 && a.Clients == 0) _byAddress.Remove(address);
        }
    }

    internal void OnPeerDisconnected(IListener shard, IPeerLink peer, LinkEnd why)
    {
        if (peer.Tag is not Session s) return;
        lock (s)
        {
            if (s.Gone) return;
            s.Gone = true;
            SessionState was;
            lock (_admission) { was = s.State; s.State = SessionState.Out; }
            Release(s.Address, was);
            if (was != SessionState.Client) return;
            Stats.Disconnected();
            var timedOut = why == LinkEnd.Silent;
            lock (_directory)
            {
                _lobby.Remove(s);
                if (s.Room != null) LeaveRoomLocked(s, notifyLeaver: false);
            }
            Log(LogKind.Disconnect, $"client {s.Id} disconnected: {(timedOut ? "timed out" : EngineReason(why))} ({ClientCount} online)");
        }
        if (shard.ConnectedCount == 0) _wake.Set(); // the socket may go idle
    }

    // the words the disconnect lines have always used, which operators' log searches know
    private static string EngineReason(LinkEnd why) => why switch
    {
        LinkEnd.NeverAnswered => "ConnectionFailed",
        LinkEnd.Silent => "Timeout",
        LinkEnd.Unknown => "PeerNotFound",
        LinkEnd.ClosedHere => "DisconnectPeerCalled",
        LinkEnd.Refused => "ConnectionRejected",
        LinkEnd.ClosedThere => "RemoteConnectionClose",
        _ => "Other",
    };

    // ------------------------------------------------------------------ tickets

    private const int MaxTicketBytes = 600;

    /// <summary>
    /// Whether the client of this connection holds the key the ticket is bound to: the key from its hello is the
    /// ticket's, and it signed the ticket with the cookie of this very connection (a proof made for another
    /// connection, caught and replayed, does not pass).
    /// </summary>
    private bool Holds(Session s, JoinTicket t, byte[] ticket, byte[] proof)
    {
        if (s.KeyHash.Length == 0 || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(s.KeyHash, t.KeyHash)) return false;
        foreach (var cookie in _cookies.Recent(s.Peer.Remote))
            if (Rooms.ClientKey.Verify(s.Key, ticket, cookie, proof)) return true;
        return false;
    }

    /// <summary>A client another node sent here: the room its ticket names, made or joined, only with a valid ticket.</summary>
    private void TicketJoin(Session s, NetDataReader r)
    {
        var roomName = Wire.String(r, _lim.MaxRoomNameLength);
        var ticket = Wire.Blob(r, MaxTicketBytes);
        var create = Wire.Bool(r);
        RoomRequest? request = null;
        if (create)
        {
            int max = Wire.Byte(r);
            var open = Wire.Bool(r);
            var visible = Wire.Bool(r);
            var props = Wire.Props(r, _lim);
            var keys = Wire.Names(r, _lim);
            if (max == 0) max = _lim.MaxPlayersPerRoom;
            request = new RoomRequest(roomName, max, open, visible, props, keys);
        }
        var proof = Wire.Blob(r, Rooms.ClientKey.ProofBytes);
        Wire.End(r);
        var op = create ? Op.CreateRoom : Op.JoinAny;
        var check = TicketCheck.BadSignature;
        JoinTicket? t = null;
        if (_tickets != null) check = _tickets.Check(ticket, roomName, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), t => Holds(s, t, ticket, proof), out t);
        if (check == TicketCheck.Valid && t!.Create != create) check = TicketCheck.OtherRoom; // a join ticket does not make a room
        if (check != TicketCheck.Valid)
        {
            var why = _tickets == null ? "this server takes no tickets" : TicketSigner.Describe(check);
            Stats.Reject("ticket", false);
            Log(LogKind.Refuse, $"refused a join to room {roomName} from client {s.Id}: {why}");
            Fail(s, op, FailureCode.InvalidTicket, why);
            return;
        }
        lock (_directory)
        {
            if (s.Room != null || s.LobbyBusy) { Reject(s, "in-room", "ticket join while in a room"); Fail(s, op, FailureCode.InvalidOperation, "already in a room"); return; }
            if (create)
            {
                if (request!.MaxPlayers > _lim.MaxPlayersPerRoom) { Fail(s, op, FailureCode.InvalidArguments, $"at most {_lim.MaxPlayersPerRoom} players"); return; }
                if (!request.Open) { Fail(s, op, FailureCode.RoomClosed, "a room created closed could not be entered"); return; }
                if (_roomsByName.ContainsKey(roomName)) { Fail(s, op, FailureCode.RoomNameTaken, $"room {roomName} exists"); return; }
                CreateHere(s, roomName, request);
                return;
            }
            if (!_roomsByName.TryGetValue(roomName, out var room)) { Fail(s, op, FailureCode.NoMatchFound, $"room {roomName} is not here"); return; }
            JoinLocked(s, room, created: false);
        }
    }
}
