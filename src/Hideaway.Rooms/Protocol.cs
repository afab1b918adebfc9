using LiteNetLib.Utils;

namespace Hideaway.Rooms;

/// <summary>Where a room message goes.</summary>
public enum Recipients : byte
{
    /// <summary>Every device in the room; the sender runs it at once.</summary>
    All = 0,
    /// <summary>As <see cref="All"/>, and kept by the room for players who join later.</summary>
    AllAndLater = 1,
    /// <summary>Only the room's master device.</summary>
    Master = 2,
}

/// <summary>Why a connection ended (or never started).</summary>
public enum DisconnectCause : byte
{
    None = 0,
    /// <summary>The server never answered the connection attempt.</summary>
    ServerTimeout = 1,
    /// <summary>An established connection went silent: nothing came from the server within the time-out, or the server had already dropped this client and says it does not know it.</summary>
    ClientTimeout = 2,
    /// <summary>The server holds its limit of concurrent clients.</summary>
    ServiceFull = 3,
    /// <summary>This client called <see cref="RoomClient.Disconnect"/>.</summary>
    LeftByThisDevice = 4,
    /// <summary>The server closed the connection (shutdown, or a kick).</summary>
    SentAwayByServer = 5,
    /// <summary>The server refused the connection for a reason not listed here, or could not be reached at all.</summary>
    ConnectionRefused = 6,
    /// <summary>The server serves another application id.</summary>
    InvalidAppId = 7,
    /// <summary>The server serves another version of this application.</summary>
    InvalidAppVersion = 8,
    /// <summary>Room messages piled up past the bound while the message queue was held.</summary>
    HeldQueueOverflow = 9,
}

/// <summary>Failure codes of room operations (create, random join).</summary>
public static class FailureCode
{
    public const short NoMatchFound = 32760;
    public const short RoomFull = 32765;
    public const short RoomClosed = 32764;
    public const short RoomNameTaken = 32766;
    public const short InvalidOperation = -2;
    public const short InvalidArguments = -3;
    /// <summary>The join ticket for a room on another node was refused (forged, expired, used, or for another room).</summary>
    public const short InvalidTicket = 32750;
}

/// <summary>Wire constants shared by the client and the server. One byte opcode starts every packet.</summary>
internal static class Op
{
    public const ushort ProtocolVersion = 3;

    // client -> server
    public const byte JoinLobby = 1;
    public const byte LeaveLobby = 2;
    public const byte CreateRoom = 3;
    public const byte JoinAny = 4;
    public const byte LeaveRoom = 5;
    public const byte SetRoomFlags = 6;
    public const byte Rpc = 7;
    public const byte Spawn = 8;
    public const byte HandOver = 9;
    public const byte Position = 10;
    /// <summary>First packet over a new connection; completes the handshake.</summary>
    public const byte Hello = 11;
    /// <summary>Creates or joins, on this node, the room a ticket from another node names.</summary>
    public const byte TicketJoin = 12;

    // server -> client
    public const byte JoinedLobby = 101;
    public const byte RoomListFull = 102;
    public const byte RoomListDelta = 103;
    public const byte LeftLobby = 104;
    public const byte JoinedRoom = 105;
    public const byte OpFailed = 106;
    public const byte PlayerEntered = 107;
    public const byte PlayerLeft = 108;
    public const byte LeftRoom = 109;
    public const byte RoomFlags = 110;
    public const byte RpcEvent = 111;
    public const byte SpawnEvent = 112;
    public const byte HandOverEvent = 113;
    public const byte PositionEvent = 114;
    /// <summary>The answer to the hello: the client holds a slot now.</summary>
    public const byte Welcome = 115;
    /// <summary>The room asked for lives on another node: its address and a ticket to present there.</summary>
    public const byte Redirect = 116;

    public const byte ArgInt = 1;
    public const byte ArgString = 2;
}

/// <summary>View id layout: scene views use 1..<see cref="MaxSceneViewId"/>; an instantiated view is creator * <see cref="PerCreator"/> + sequence.</summary>
public static class ViewIds
{
    public const int PerCreator = 10_000;
    public const int MaxSceneViewId = PerCreator - 1;
    public static bool IsScene(int viewId) => viewId > 0 && viewId <= MaxSceneViewId;
    public static int CreatorOf(int viewId) => viewId / PerCreator;
    public static int Make(int creator, int sequence) => creator * PerCreator + sequence;
}

/// <summary>Size limits the server enforces; the client checks the same ones before sending.</summary>
public sealed class ProtocolLimits
{
    public int MaxPacketBytes { get; init; } = 1024;
    public int MaxNameLength { get; init; } = 32;
    public int MaxArgs { get; init; } = 8;
    public int MaxStringLength { get; init; } = 256;
    public int MaxPathLength { get; init; } = 128;
    public int MaxRoomNameLength { get; init; } = 64;
    public int MaxProperties { get; init; } = 16;
    public int MaxPlayersPerRoom { get; init; } = 16;

    public static readonly ProtocolLimits Default = new();
}

/// <summary>Thrown by the strict readers; the server turns it into a dropped, counted packet.</summary>
internal sealed class MalformedPacketException(string reason) : Exception(reason);

/// <summary>Bounds-checked reading on top of LiteNetLib's reader: every failure is a <see cref="MalformedPacketException"/>.</summary>
internal static class Wire
{
    public static byte Byte(NetDataReader r) => r.TryGetByte(out var v) ? v : throw new MalformedPacketException("truncated");
    public static bool Bool(NetDataReader r) => Byte(r) switch { 0 => false, 1 => true, _ => throw new MalformedPacketException("bad bool") };
    public static int Int(NetDataReader r) => r.TryGetInt(out var v) ? v : throw new MalformedPacketException("truncated");
    public static short Short(NetDataReader r) => r.TryGetShort(out var v) ? v : throw new MalformedPacketException("truncated");
    public static ushort UShort(NetDataReader r) => r.TryGetUShort(out var v) ? v : throw new MalformedPacketException("truncated");

    public static float Float(NetDataReader r)
    {
        if (!r.TryGetFloat(out var v)) throw new MalformedPacketException("truncated");
        if (!float.IsFinite(v)) throw new MalformedPacketException("non-finite number");
        return v;
    }

    /// <summary>LiteNetLib strings: ushort (byte count + 1, 0 = null) then UTF-8. Checked by hand so a lying length cannot over-read.</summary>
    public static string String(NetDataReader r, int maxChars)
    {
        var size = UShort(r);
        if (size == 0) return "";
        var bytes = size - 1;
        if (bytes > r.AvailableBytes) throw new MalformedPacketException("truncated string");
        if (bytes > maxChars * 4) throw new MalformedPacketException("string too long");
        string s;
        try
        {
            s = Utf8Strict.GetString(r.RawData, r.Position, bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new MalformedPacketException("bad utf-8");
        }
        r.SkipBytes(bytes);
        if (s.Length > maxChars) throw new MalformedPacketException("string too long");
        return s;
    }

    private static readonly System.Text.UTF8Encoding Utf8Strict = new(false, true);

    /// <summary>Checks a string in place, as <see cref="String(NetDataReader, int)"/> would read it, without making it; returns its byte count.</summary>
    public static int SkipString(NetDataReader r, int maxChars)
    {
        var size = UShort(r);
        if (size == 0) return 0;
        var bytes = size - 1;
        if (bytes > r.AvailableBytes) throw new MalformedPacketException("truncated string");
        if (bytes > maxChars * 4) throw new MalformedPacketException("string too long");
        var span = new ReadOnlySpan<byte>(r.RawData, r.Position, bytes);
        if (!System.Text.Unicode.Utf8.IsValid(span)) throw new MalformedPacketException("bad utf-8");
        // only multi-byte text can be longer in bytes than the char limit; count chars then
        if (bytes > maxChars && System.Text.Encoding.UTF8.GetCharCount(span) > maxChars) throw new MalformedPacketException("string too long");
        r.SkipBytes(bytes);
        return bytes;
    }

    public static void PutString(NetDataWriter w, string s)
    {
        if (s.Length == 0) { w.Put((ushort)0); return; }
        var bytes = System.Text.Encoding.UTF8.GetByteCount(s);
        w.Put((ushort)(bytes + 1));
        var start = w.Length;
        w.EnsureFit(bytes);
        System.Text.Encoding.UTF8.GetBytes(s, 0, s.Length, w.Data, start);
        w.SetPosition(start + bytes);
    }

    public static void PutProps(NetDataWriter w, IReadOnlyDictionary<string, int> props)
    {
        w.Put((byte)props.Count);
        foreach (var (k, v) in props) { PutString(w, k); w.Put(v); }
    }

    public static Dictionary<string, int> Props(NetDataReader r, ProtocolLimits lim)
    {
        int n = Byte(r);
        if (n > lim.MaxProperties) throw new MalformedPacketException("too many properties");
        var d = new Dictionary<string, int>(n);
        for (int i = 0; i < n; i++)
        {
            var k = String(r, lim.MaxNameLength);
            if (k.Length == 0) throw new MalformedPacketException("empty property name");
            d[k] = Int(r);
        }
        return d;
    }

    public static void PutNames(NetDataWriter w, IReadOnlyList<string> names)
    {
        w.Put((byte)names.Count);
        foreach (var n in names) PutString(w, n);
    }

    public static string[] Names(NetDataReader r, ProtocolLimits lim)
    {
        int n = Byte(r);
        if (n > lim.MaxProperties) throw new MalformedPacketException("too many names");
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = String(r, lim.MaxNameLength);
        return a;
    }

    /// <summary>Writes rpc arguments; the caller has checked them (<see cref="RpcArgs.From"/>).</summary>
    public static void PutArgs(NetDataWriter w, in RpcArgs args)
    {
        w.Put((byte)args.Count);
        for (int i = 0; i < args.Count; i++)
        {
            if (args.Strings[i] is { } s) { w.Put(Op.ArgString); PutString(w, s); }
            else { w.Put(Op.ArgInt); w.Put(args.Ints[i]); }
        }
    }

    /// <summary>Reads rpc arguments in place; only the string arguments are allocated.</summary>
    public static void Args(NetDataReader r, ProtocolLimits lim, ref RpcArgs args)
    {
        int n = Byte(r);
        if (n > lim.MaxArgs || n > RpcArgs.Capacity) throw new MalformedPacketException("too many arguments");
        args.Count = 0;
        for (int i = 0; i < n; i++)
        {
            switch (Byte(r))
            {
                case Op.ArgInt: args.Add(Int(r)); break;
                case Op.ArgString: args.Add(String(r, lim.MaxStringLength)); break;
                default: throw new MalformedPacketException("unknown argument type");
            }
        }
    }

    /// <summary>
    /// Reads a string as <see cref="String(NetDataReader, int)"/> does, into <paramref name="buffer"/> (at least
    /// 4 × <paramref name="maxChars"/> long) instead of a new string.
    /// </summary>
    public static ReadOnlySpan<char> Chars(NetDataReader r, int maxChars, char[] buffer)
    {
        var size = UShort(r);
        if (size == 0) return default;
        var bytes = size - 1;
        if (bytes > r.AvailableBytes) throw new MalformedPacketException("truncated string");
        if (bytes > maxChars * 4) throw new MalformedPacketException("string too long");
        var status = System.Text.Unicode.Utf8.ToUtf16(new ReadOnlySpan<byte>(r.RawData, r.Position, bytes), buffer, out _, out var chars, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done) throw new MalformedPacketException("bad utf-8");
        r.SkipBytes(bytes);
        if (chars > maxChars) throw new MalformedPacketException("string too long");
        return buffer.AsSpan(0, chars);
    }

    /// <summary>Skips over rpc arguments while checking them, without allocating.</summary>
    public static void SkipArgs(NetDataReader r, ProtocolLimits lim)
    {
        int n = Byte(r);
        if (n > lim.MaxArgs) throw new MalformedPacketException("too many arguments");
        for (int i = 0; i < n; i++)
        {
            switch (Byte(r))
            {
                case Op.ArgInt: Int(r); break;
                case Op.ArgString: SkipString(r, lim.MaxStringLength); break;
                default: throw new MalformedPacketException("unknown argument type");
            }
        }
    }

    public static void PutBlob(NetDataWriter w, ReadOnlySpan<byte> data)
    {
        w.Put((ushort)data.Length);
        w.Put(data.ToArray());
    }

    public static byte[] Blob(NetDataReader r, int maxBytes)
    {
        var n = UShort(r);
        if (n > maxBytes) throw new MalformedPacketException("blob too long");
        if (n > r.AvailableBytes) throw new MalformedPacketException("truncated");
        var data = new byte[n];
        r.GetBytes(data, n);
        return data;
    }

    public static void End(NetDataReader r)
    {
        if (r.AvailableBytes != 0) throw new MalformedPacketException("trailing bytes");
    }
}

/// <summary>Connection request payload and the server's refusal payload.</summary>
internal static class Handshake
{
    /// <summary>Bytes of the server's address cookie.</summary>
    public const int CookieBytes = 16;

    /// <summary>First byte of a refusal that is no refusal: connect again with the cookie that follows.</summary>
    public const byte RetryMarker = 0xFE;

    public static void Write(NetDataWriter w, string appId, string appVersion, ReadOnlySpan<byte> cookie)
    {
        w.Put(Op.ProtocolVersion);
        Wire.PutString(w, appId);
        Wire.PutString(w, appVersion);
        Wire.PutBlob(w, cookie);
    }

    public static bool TryRead(NetDataReader r, out ushort protocol, out string appId, out string appVersion, out byte[] cookie)
    {
        protocol = 0; appId = ""; appVersion = ""; cookie = [];
        try
        {
            protocol = Wire.UShort(r);
            if (protocol != Op.ProtocolVersion) return true; // the rest is another protocol's
            appId = Wire.String(r, 64);
            appVersion = Wire.String(r, 64);
            cookie = Wire.Blob(r, CookieBytes);
            Wire.End(r);
            return true;
        }
        catch (MalformedPacketException) { return false; }
    }

    public static byte[] Refusal(DisconnectCause cause, string message)
    {
        var w = new NetDataWriter();
        w.Put((byte)cause);
        Wire.PutString(w, message);
        return w.CopyData();
    }

    public static byte[] Retry(ReadOnlySpan<byte> cookie)
    {
        var w = new NetDataWriter();
        w.Put(RetryMarker);
        Wire.PutBlob(w, cookie);
        return w.CopyData();
    }

    /// <summary>The cookie of a retry answer, or null when the data is something else.</summary>
    public static byte[]? ReadRetry(NetDataReader? r)
    {
        if (r == null || r.AvailableBytes == 0 || r.PeekByte() != RetryMarker) return null;
        try
        {
            Wire.Byte(r);
            var cookie = Wire.Blob(r, CookieBytes);
            Wire.End(r);
            return cookie.Length == CookieBytes ? cookie : null;
        }
        catch (MalformedPacketException) { return null; }
    }

    public static (DisconnectCause, string)? ReadRefusal(NetDataReader? r)
    {
        if (r == null || r.AvailableBytes == 0 || r.PeekByte() == RetryMarker) return null;
        try
        {
            var c = (DisconnectCause)Wire.Byte(r);
            var m = Wire.String(r, 256);
            return (c, m);
        }
        catch (MalformedPacketException) { return null; }
    }
}
