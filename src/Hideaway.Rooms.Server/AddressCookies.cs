using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;
using Hideaway.Rooms;

namespace Hideaway.Rooms.Server;

/// <summary>
/// Proof that a client receives at the address its packets come from, at no cost to the server: a connect request
/// without it is answered with a cookie (a keyed hash of the address, the port and a coarse time window under a
/// secret of this process) and nothing is kept; the request that comes back with the cookie is the first one the
/// server acts on. Replayed or spoofed requests from other addresses carry no cookie valid for them.
/// </summary>
internal sealed class AddressCookies(Func<double> now)
{
    /// <summary>A cookie is good in the window it was made in and the one after, so for this long to twice this long.</summary>
    public const double WindowSeconds = 10;

    private readonly byte[] _secret = RandomNumberGenerator.GetBytes(32);

    private long Window => (long)Math.Floor(now() / WindowSeconds);

    public byte[] Issue(IPEndPoint from)
    {
        var cookie = new byte[Handshake.CookieBytes];
        Make(from, Window, cookie);
        return cookie;
    }

    public bool Valid(IPEndPoint from, ReadOnlySpan<byte> cookie)
    {
        if (cookie.Length != Handshake.CookieBytes) return false;
        Span<byte> expected = stackalloc byte[Handshake.CookieBytes];
        var w = Window;
        Make(from, w, expected);
        if (CryptographicOperations.FixedTimeEquals(cookie, expected)) return true;
        Make(from, w - 1, expected);
        return CryptographicOperations.FixedTimeEquals(cookie, expected);
    }

    /// <summary>The cookies a client at this address could have connected with just now: this window's and the last one's.</summary>
    public byte[][] Recent(IPEndPoint from)
    {
        var w = Window;
        byte[] now = new byte[Handshake.CookieBytes], before = new byte[Handshake.CookieBytes];
        Make(from, w, now);
        Make(from, w - 1, before);
        return [now, before];
    }

    private void Make(IPEndPoint from, long window, Span<byte> cookie)
    {
        Span<byte> input = stackalloc byte[16 + 2 + 8];
        if (!from.Address.TryWriteBytes(input, out var n)) n = 0;
        BinaryPrimitives.WriteUInt16LittleEndian(input[n..], (ushort)from.Port);
        BinaryPrimitives.WriteInt64LittleEndian(input[(n + 2)..], window);
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(_secret, input[..(n + 10)], mac);
        mac[..cookie.Length].CopyTo(cookie);
    }
}
