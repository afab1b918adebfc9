using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Hideaway.Rooms.Server;

/// <summary>What a join ticket says: which room, for which player and the hash of its key, until when, and whether the room is to be made.</summary>
public sealed record JoinTicket(string Room, string Player, byte[] KeyHash, long ExpiresUnixMs, bool Create);

public enum TicketCheck { Valid, Malformed, BadSignature, Expired, OtherRoom, Used, NotTheHolders }

/// <summary>
/// Join tickets: a node that sends a client to a room on another node gives it one, signed with HMAC-SHA256 under the
/// key every node of the cluster shares, and the node of the room admits the client only with a valid one.
/// Layout: version, room, player, the 32-byte hash of the client's key, expiry (Unix ms), create flag, then the 32-byte
/// signature of all that. Only the client holding that key can present it (see <c>ClientKey</c>).
/// </summary>
public sealed class TicketSigner
{
    public const int MinKeyBytes = 16;
    private const byte Version = 2;
    private const int KeyHashBytes = 32;
    private const int MacBytes = 32;
    private readonly byte[] _key;
    private readonly Dictionary<string, long> _used = new(StringComparer.Ordinal); // signature -> expiry
    private long _nextPrune;

    public TicketSigner(string key)
    {
        _key = Encoding.UTF8.GetBytes(key);
        if (_key.Length < MinKeyBytes) throw new ArgumentException($"the ticket key needs at least {MinKeyBytes} bytes");
    }

    public byte[] Issue(JoinTicket t)
    {
        var room = Encoding.UTF8.GetBytes(t.Room);
        var player = Encoding.UTF8.GetBytes(t.Player);
        if (room.Length > 255 || player.Length > 255) throw new ArgumentException("room or player name too long");
        if (t.KeyHash.Length != KeyHashBytes) throw new ArgumentException("a ticket is bound to a key hash of 32 bytes");
        var body = new byte[1 + 1 + room.Length + 1 + player.Length + KeyHashBytes + 8 + 1];
        var i = 0;
        body[i++] = Version;
        body[i++] = (byte)room.Length; room.CopyTo(body, i); i += room.Length;
        body[i++] = (byte)player.Length; player.CopyTo(body, i); i += player.Length;
        t.KeyHash.CopyTo(body, i); i += KeyHashBytes;
        BinaryPrimitives.WriteInt64LittleEndian(body.AsSpan(i), t.ExpiresUnixMs); i += 8;
        body[i] = t.Create ? (byte)1 : (byte)0;
        var ticket = new byte[body.Length + MacBytes];
        body.CopyTo(ticket, 0);
        HMACSHA256.HashData(_key, body, ticket.AsSpan(body.Length));
        return ticket;
    }

    /// <summary>
    /// Checks a ticket presented for <paramref name="room"/> by a client that <paramref name="holds"/> the key it is
    /// bound to, or not. A valid one is spent and does not pass twice; one presented by anybody else is not spent.
    /// </summary>
    public TicketCheck Check(byte[] ticket, string room, long nowUnixMs, Func<JoinTicket, bool> holds, out JoinTicket? t)
    {
        t = null;
        if (ticket.Length < MacBytes + 12) return TicketCheck.Malformed;
        var body = ticket.AsSpan(0, ticket.Length - MacBytes);
        Span<byte> mac = stackalloc byte[MacBytes];
        HMACSHA256.HashData(_key, body, mac);
        if (!CryptographicOperations.FixedTimeEquals(mac, ticket.AsSpan(body.Length))) return TicketCheck.BadSignature;
        t = Parse(body);
        if (t == null) return TicketCheck.Malformed;
        if (t.ExpiresUnixMs <= nowUnixMs) return TicketCheck.Expired;
        if (!string.Equals(t.Room, room, StringComparison.Ordinal)) return TicketCheck.OtherRoom;
        if (!holds(t)) return TicketCheck.NotTheHolders;
        var id = Convert.ToBase64String(ticket.AsSpan(body.Length));
        lock (_used)
        {
            if (nowUnixMs >= _nextPrune)
            {
                foreach (var k in _used.Where(u => u.Value <= nowUnixMs).Select(u => u.Key).ToList()) _used.Remove(k);
                _nextPrune = nowUnixMs + 5000;
            }
            if (!_used.TryAdd(id, t.ExpiresUnixMs)) return TicketCheck.Used;
        }
        return TicketCheck.Valid;
    }

    private static JoinTicket? Parse(ReadOnlySpan<byte> b)
    {
        try
        {
            var i = 0;
            if (b[i++] != Version) return null;
            int rn = b[i++]; var room = Encoding.UTF8.GetString(b.Slice(i, rn)); i += rn;
            int pn = b[i++]; var player = Encoding.UTF8.GetString(b.Slice(i, pn)); i += pn;
            var keyHash = b.Slice(i, KeyHashBytes).ToArray(); i += KeyHashBytes;
            var expires = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i, 8)); i += 8;
            var create = b[i++] == 1;
            return i == b.Length ? new JoinTicket(room, player, keyHash, expires, create) : null;
        }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    public static string Describe(TicketCheck c) => c switch
    {
        TicketCheck.Malformed => "ticket malformed",
        TicketCheck.BadSignature => "ticket signature does not match",
        TicketCheck.Expired => "ticket expired",
        TicketCheck.OtherRoom => "ticket is for another room",
        TicketCheck.Used => "ticket already used",
        TicketCheck.NotTheHolders => "ticket was issued to another client",
        _ => "ticket valid",
    };
}
