using System.Diagnostics;
using System.Net;
using Hideaway.Rooms;
using Hideaway.Rooms.Server;

namespace Hideaway.Tools.LinkBed;

/// <summary>
/// The other player's figure over real sockets: a room server on loopback, two room clients each behind its own
/// relay with the same profile, one walking a figure (sent 15 times a second, as the game sends it) and the other
/// drawing it 60 times a second through the smoothing the game uses. A frame's jump is how far the drawn figure
/// moved beyond what the walking pace covers in that frame's time.
/// </summary>
public static class FigureRun
{
    public const double Walk = 10, SendsPerSecond = 15, FrameRate = 60;
    /// <summary>The game's view is 10.8 units tall: 66.7 pixels a unit in a 1280 × 720 window.</summary>
    public const double PixelsPerUnit = 720 / 10.8;
    /// <summary>A jump larger than this many pixels in a 1280 × 720 window is visible.</summary>
    public const double VisiblePixels = 5;

    /// <param name="StuttersPerMinute">pauses of the drawn figure shorter than 0.3 s in the middle of a walk</param>
    /// <param name="FixedDelayJumpPixels">the same samples through a plain 0.15-second blend stamped on arrival, for comparison</param>
    public sealed record Result(LinkProfile Link, double Seconds, double MaxJumpPixels, double MaxTrailUnits, double StuttersPerMinute, double FinalDelay,
        double FixedDelayJumpPixels);

    /// <summary>Walks, stands, turns: where the sender's figure is at t seconds.</summary>
    public static float Owner(double t)
    {
        double x = 0, s = 0;
        for (var k = 0; ; k++)
        {
            var walk = 1.5 + k % 3 * 0.7; var stand = k % 2 == 0 ? 0.6 : 1.4;
            var dir = k % 4 < 2 ? 1 : -1;
            if (t < s + walk) return (float)(x + dir * Walk * (t - s));
            x += dir * Walk * walk; s += walk;
            if (t < s + stand) return (float)x;
            s += stand;
        }
    }

    public static Result Run(LinkProfile link, double seconds, int seed)
    {
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var server = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1 }, log.Enqueue);
        server.Start();
        var at = new IPEndPoint(IPAddress.Loopback, server.Port);
        using var relayA = new ImpairedRelay(at, link, seed);
        using var relayB = new ImpairedRelay(at, link, seed + 1);
        using var a = new RoomClient(new RoomClientSettings { Address = "127.0.0.1", Port = relayA.Port });
        using var b = new RoomClient(new RoomClientSettings { Address = "127.0.0.1", Port = relayB.Port });
        try
        {
            void Until(Func<bool> done, string what)
            {
                var end = Stopwatch.StartNew();
                while (!done())
                {
                    a.Poll(); b.Poll();
                    if (end.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException(what);
                    Thread.Sleep(2);
                }
            }
            a.Connect(); b.Connect();
            Until(() => a.State == ClientState.ConnectedToMaster && b.State == ClientState.ConnectedToMaster, "both connect");
            a.CreateRoom(null, new RoomSetup { Seats = 2 });
            Until(() => a.InRoom, "a room");
            b.JoinAnyRoom(null, 0);
            Until(() => b.InRoom, "the second device joins");
            var view = a.Spawn("Member/MulPlayer", 0, 0, 0);
            Until(() => b.GetView(view.ViewId) != null, "the figure reaches the other device");
            var remote = b.GetView(view.ViewId)!;
            var clock = Stopwatch.StartNew();
            view.EnableSync(() => new SyncState(Owner(clock.Elapsed.TotalSeconds), 0, 0, 0), (float)SendsPerSecond);

            var plain = new PositionInterpolator { Delay = 0.15 };
            remote.SyncReceived += (_, st) => plain.Add(b.Time, st);
            double jump = 0, plainJump = 0, trail = 0, last = 0;
            float? prev = null, plainPrev = null;
            int still = 0, stutters = 0;
            var moved = false;
            var frame = 1 / FrameRate;
            for (var next = frame; clock.Elapsed.TotalSeconds < seconds; next += frame)
            {
                while (clock.Elapsed.TotalSeconds < next)
                    if (next - clock.Elapsed.TotalSeconds > 0.002) Thread.Sleep(1); else Thread.SpinWait(50);
                var now = clock.Elapsed.TotalSeconds;
                a.Poll(); b.Poll();
                if (remote.RemoteState == null) { last = now; continue; }
                var x = remote.Smoothed().X;
                var px = plain.Sample(b.Time).X;
                // from the second second on: the first samples are what show the sender's pace
                if (prev != null && now > 1)
                {
                    jump = Math.Max(jump, Math.Abs(x - prev.Value) - Walk * (now - last));
                    plainJump = Math.Max(plainJump, Math.Abs(px - plainPrev!.Value) - Walk * (now - last));
                    if (x == prev.Value) still++;
                    else
                    {
                        if (moved && still > 0 && still < 0.3 * FrameRate) stutters++;
                        still = 0;
                        moved = true;
                    }
                }
                if (now > 3) trail = Math.Max(trail, Math.Abs(x - Owner(now)));
                prev = x;
                plainPrev = px;
                last = now;
            }
            return new Result(link, seconds, Math.Max(0, jump) * PixelsPerUnit, trail, stutters / ((seconds - 1) / 60),
                remote.Smoothing.Delay, Math.Max(0, plainJump) * PixelsPerUnit);
        }
        finally
        {
            server.Stop(graceful: false);
        }
    }
}
