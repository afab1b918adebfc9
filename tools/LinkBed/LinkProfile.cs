using System.Globalization;

namespace Hideaway.Tools.LinkBed;

/// <summary>What a link does to datagrams, each way. <see cref="RoundTripMs"/> is the round trip it adds between a
/// device and the server; each datagram's one-way delay is half of it, varied by up to ± <see cref="Jitter"/> of
/// itself (evenly spread), so datagrams overtake each other whenever the spread exceeds their spacing.</summary>
public sealed record LinkProfile(double RoundTripMs, double Jitter = 0.2, double Loss = 0, double Duplicate = 0)
{
    public static readonly LinkProfile Clean = new(0, 0);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{RoundTripMs:0} ms ±{Jitter * 100:0} %, {Loss * 100:0.#} % loss{(Duplicate > 0 ? $", {Duplicate * 100:0.#} % twice" : "")}");
}
