using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Hideaway.Tools.LinkBed;

namespace Hideaway.Program.Tests;

/// <summary>Online play over links as players meet them: each game process behind a relay that delays (± 20 %), loses,
/// reorders and cuts datagrams on the way to a room server on loopback.</summary>
/// Each kind of case is a class of its own, so the processes of one run beside the others'.
internal static class LinkRuns
{
    public static readonly LinkProfile Typical = new(150, 0.2, 0.03);

    public static MatchRun.Result Play(LinkProfile link, double speed = 4, MatchRun.Cut? cut = null, bool stopAtStart = false, int seed = 7) =>
        // the butcher strikes as it likes: a match of a few hunts rather than all nine and the finale
        MatchRun.Play(new MatchRun.Options(GameProcess.ProgramPath, link, speed, Seed: seed, CutLinks: cut, StopAtStart: stopAtStart, ToFinale: false));

    public static string Both(MatchRun.Result r) => string.Join("\n", r.Killer.Outcome?.Rows ?? []) + "\n" + r.Killer.Outcome?.Summary + "\n----\n" +
        string.Join("\n", r.Civilian.Outcome?.Rows ?? []) + "\n" + r.Civilian.Outcome?.Summary + "\n----\n" + r.Killer.Log + "\n----\n" + r.Civilian.Log;
}

public class LinkMatchTests
{
    [Fact]
    public void Over_a_slow_lossy_link_cut_for_a_moment_the_match_goes_on_and_both_devices_agree_on_every_row()
    {
        // early in the first hiding phase, while the civilians walk to their spots: a cut that holds back the last
        // hide until after the master's clock ran out ends the match differently on the two devices (see docs/rooms.md)
        // seed 3: the butcher finds the main civilian in the first hunt, so the match is one hiding phase and one hunt
        var r = LinkRuns.Play(LinkRuns.Typical, cut: new MatchRun.Cut(After: 0.5, Seconds: 3), seed: 3);
        Assert.True(r.Agree, LinkRuns.Both(r));
        Assert.Equal("online", r.Killer.Mode);
        Assert.Equal("online", r.Civilian.Mode);
        Assert.False(r.Killer.TimedOut || r.Civilian.TimedOut, LinkRuns.Both(r));
        Assert.True(r.Lost > 0, "the link lost nothing");
    }
}

public class LinkCutTests
{
    [Theory]
    // which links are cut; how each device ends its match and who it says won
    [InlineData(true, "timeout civilians", "timeout killer")]
    [InlineData(false, "left killer", "timeout killer")]
    public void A_cut_longer_than_the_time_out_ends_the_match_on_each_device_within_a_second_of_its_time_out(bool bothLinks, string killer, string civilian)
    {
        // at the start of the 30-second hiding phase (7.5 s at --speed 4), so the butcher's clock does not end the match first
        var r = LinkRuns.Play(LinkRuns.Typical, cut: new MatchRun.Cut(After: 0.5, Seconds: 9, bothLinks));
        string Ended(MatchRun.Device d) => (d.TimedOut ? "timeout" : d.OtherLeft ? "left" : "played on") + " " + d.Winner;
        Assert.True(killer == Ended(r.Killer) && civilian == Ended(r.Civilian), $"{Ended(r.Killer)} / {Ended(r.Civilian)}\n{LinkRuns.Both(r)}");
        // a device that times out does so within the time-out plus a second; the other hears of it from the server,
        // whose own time-out it is, plus the way back
        foreach (var d in new[] { r.Killer, r.Civilian })
            Assert.InRange(d.EndAfterCut!.Value, 4.5, d.TimedOut ? 6 : 7);
    }
}

public class LinkSearchTests
{
    [Fact]
    public void Behind_a_link_that_loses_one_datagram_in_ten_both_devices_meet_within_the_five_second_search()
    {
        var r = LinkRuns.Play(new LinkProfile(150, 0.2, 0.10), speed: 1, stopAtStart: true);
        Assert.Equal(1, r.Attempts);
        foreach (var d in new[] { r.Killer, r.Civilian })
        {
            Assert.True(d.SearchToRoom < 5, $"{d.Role}: in a room {d.SearchToRoom} s after the search\n{LinkRuns.Both(r)}");
            Assert.NotNull(d.SearchToStart);
        }
    }
}

public class LinkFigureTests
{
    [Fact]
    public void The_other_players_figure_has_no_visible_jump_over_a_slow_lossy_link()
    {
        var r = FigureRun.Run(LinkRuns.Typical, seconds: 8, seed: 7);
        Assert.True(r.MaxJumpPixels <= FigureRun.VisiblePixels, $"{r.MaxJumpPixels:0.0} px");
        // the same samples blended at a fixed delay on arrival times jump visibly: the measurement sees jumps
        Assert.True(r.FixedDelayJumpPixels > FigureRun.VisiblePixels, $"{r.FixedDelayJumpPixels:0.0} px");
    }
}

public class LinkRelayTests
{
    [Fact]
    public void The_relay_delays_loses_and_cuts_as_told_and_repeats_its_choices_with_its_seed()
    {
        using var echo = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var echoing = new Thread(() =>
        {
            try { while (true) { IPEndPoint? from = null; var m = echo.Receive(ref from); echo.Send(m, m.Length, from); } }
            catch (ObjectDisposedException) { }
            catch (SocketException) { }
        }) { IsBackground = true };
        echoing.Start();
        var server = (IPEndPoint)echo.Client.LocalEndPoint!;

        // which of 60 numbered datagrams come back, and how long the first took
        (HashSet<int> Back, double FirstMs) Send(ImpairedRelay relay)
        {
            using var c = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var back = new HashSet<int>();
            var watch = Stopwatch.StartNew();
            var first = double.NaN;
            for (var i = 0; i < 60; i++) { c.Send(BitConverter.GetBytes(i), 4, new IPEndPoint(IPAddress.Loopback, relay.Port)); Thread.Sleep(2); }
            c.Client.ReceiveTimeout = 400;
            try
            {
                while (true)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    var buf = new byte[16];
                    c.Client.ReceiveFrom(buf, ref from);
                    if (double.IsNaN(first)) first = watch.Elapsed.TotalMilliseconds;
                    back.Add(BitConverter.ToInt32(buf));
                }
            }
            catch (SocketException) { }
            return (back, first);
        }

        // without jitter the datagrams keep their order, so the same seed loses the same ones
        using (var a = new ImpairedRelay(server, new LinkProfile(100, 0, 0.2), seed: 5))
        using (var b = new ImpairedRelay(server, new LinkProfile(100, 0, 0.2), seed: 5))
        {
            var ra = Send(a);
            var rb = Send(b);
            Assert.InRange(ra.Back.Count, 25, 50);                // about 64 % survive both ways
            Assert.Equal(ra.Back.OrderBy(i => i), rb.Back.OrderBy(i => i));
            Assert.InRange(ra.FirstMs, 95, 250);                 // a round trip of 100 ms; the first may be lost
        }
        using (var c = new ImpairedRelay(server, new LinkProfile(100, 0.2, 0), seed: 5))
        {
            var rc = Send(c);
            Assert.Equal(60, rc.Back.Count);
            Assert.InRange(rc.FirstMs, 75, 250);                 // ± 20 %
            c.Cut = true;
            Assert.Empty(Send(c).Back);
            c.CutFor(TimeSpan.FromMilliseconds(300));
            Assert.Empty(Send(c).Back);                          // sent within the cut, answered after it: lost too
            Thread.Sleep(200);
            Assert.Equal(60, Send(c).Back.Count);                // mended by itself
        }
        echo.Dispose();
        echoing.Join(1000);
    }
}
