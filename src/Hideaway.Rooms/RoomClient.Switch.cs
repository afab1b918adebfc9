using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms;

/// <summary>
/// The switch to another node of a cluster: the room this client creates or joins lives there, so it leaves this node,
/// connects to that one, says hello and presents the ticket it was given. The game sees none of it: the answer is the
/// joined room or the failed operation, as from a single server; a node that cannot be reached is a disconnect.
/// </summary>
public sealed partial class RoomClient
{
    private sealed record NodeSwitch(byte ForOp, string Room, byte[] Ticket, RoomSetup? Create);

    private NodeSwitch? _switch;
    private RoomSetup? _createOptions;

    /// <summary>How often this client moved to another node for a room.</summary>
    internal int NodeSwitches { get; private set; }

    private void FollowRedirect(NetDataReader r)
    {
        var forOp = Wire.Byte(r);
        var room = Wire.String(r, _lim.MaxRoomNameLength);
        var host = Wire.String(r, 256);
        var port = Wire.Int(r);
        var ticket = Wire.Blob(r, 1024);
        Wire.End(r);
        if (State != ClientState.Joining || _switch != null) { Warn($"unexpected redirect to {host}:{port}"); return; }
        _switch = new NodeSwitch(forOp, room, ticket, forOp == Op.CreateRoom ? _createOptions : null);
        var old = _peer;
        _handshakeRetries = _cookieRetries = 0;
        _handshake = HandshakeData([]); // the cookie was this node's; the next one gives its own
        var next = _net.Connect(host, port, _handshake);
        if (next == null)
        {
            _switch = null;
            Warn($"redirect to an address that does not resolve: {host}:{port}");
            _peer?.Close();
            return;
        }
        NodeSwitches++;
        _host = host;
        _port = port;
        _peer = next; // from here on only the new node's events count
        old?.Close();
    }

    // the new node welcomed us: ask for the room with the ticket
    private void PresentTicket()
    {
        var sw = _switch!;
        var proof = TicketProof(sw.Ticket);
        _w.Reset();
        _w.Put(Op.TicketJoin);
        Wire.PutString(_w, sw.Room);
        Wire.PutBlob(_w, sw.Ticket);
        _w.Put(sw.Create != null);
        if (sw.Create is { } o)
        {
            _w.Put((byte)o.Seats);
            _w.Put(o.Joinable);
            _w.Put(o.Listed);
            Wire.PutProps(_w, o.Properties);
            Wire.PutNames(_w, o.ListedProperties);
        }
        Wire.PutBlob(_w, proof);
        SendWriter(Delivery.Reliable);
    }
}
