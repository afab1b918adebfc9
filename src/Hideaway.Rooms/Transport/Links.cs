using System.Net;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Transport;

/// <summary>How a packet travels: in order and resent until it arrives, or only the newest counts and late ones are dropped.</summary>
public enum Delivery { Reliable, Latest }

/// <summary>Why a link closed, as seen from its own end.</summary>
public enum LinkEnd
{
    /// <summary>The other side never answered the connection request.</summary>
    NeverAnswered,
    /// <summary>An established link went silent.</summary>
    Silent,
    /// <summary>The other side did not know this link (it forgot it, or had not filed it yet).</summary>
    Unknown,
    /// <summary>This end closed it.</summary>
    ClosedHere,
    /// <summary>The other side turned the connection request down.</summary>
    Refused,
    /// <summary>The other side closed it.</summary>
    ClosedThere,
    Other,
}

/// <summary>One connection between a client and a server.</summary>
public interface ILink
{
    bool IsOpen { get; }
    /// <summary>Nothing more will happen on it: closed, and the goodbye confirmed or given up.</summary>
    bool IsGone { get; }
    int RoundTripMs { get; }
    void Send(ReadOnlySpan<byte> data, Delivery how);
    /// <summary>Closes the link; the other end gets <paramref name="reason"/> with its close.</summary>
    void Close(byte[]? reason = null);
}

/// <summary>The server's end of a link.</summary>
public interface IPeerLink : ILink
{
    /// <summary>Where the client's packets come from.</summary>
    IPEndPoint Remote { get; }
    /// <summary>The server's own state for this link.</summary>
    object? Tag { get; set; }
}

public static class LinkSending
{
    public static void Send(this ILink link, NetDataWriter w, Delivery how) => link.Send(w.AsReadOnlySpan(), how);
}

/// <summary>
/// The client's side of a transport. Nothing is delivered on another thread: <see cref="Deliver"/> raises the
/// events of everything that happened since the last call.
/// </summary>
public interface IClientTransport : IDisposable
{
    bool IsRunning { get; }
    bool Start();
    /// <summary>A new link to host:port, asking with <paramref name="request"/>; null when the address does not resolve.</summary>
    ILink? Connect(string host, int port, byte[] request);
    /// <summary>Runs the transport up to <paramref name="now"/> (seconds on the client's clock) where it does not run itself.</summary>
    void Tick(double now);
    /// <summary>Sends at once what is queued, where the transport does not run itself.</summary>
    void Flush();
    void Deliver();
    /// <summary>Stops; with <paramref name="sayGoodbye"/> off, as a crashed process would: the other side only sees silence.</summary>
    void Stop(bool sayGoodbye);

    event Action<ILink>? Opened;
    /// <summary>The link closed; <c>data</c> is what the other side said with it, if anything.</summary>
    event Action<ILink, LinkEnd, NetDataReader?>? Closed;
    event Action<ILink, NetDataReader, Delivery>? Received;
}
