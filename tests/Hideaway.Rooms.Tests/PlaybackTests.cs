using Hideaway.Rooms;
using Hideaway.Tools.LinkBed;

namespace Hideaway.Rooms.Tests;

/// <summary>The other player's figure as drawn from positions that cross a bad link: a walk sent 15 times a second,
/// each datagram delayed, spread, lost or overtaken (only the newest counts) on the way, drawn at 60 frames a second.</summary>
public class PlaybackTests
{
    private const double Walk = FigureRun.Walk, Frame = 1 / 60.0, Send = 1 / 15.0;

    // the sender's walk of the link bench: walks, stands, turns
    private static float Owner(double t) => FigureRun.Owner(t);

    /// <summary>Plays <paramref name="seconds"/> over a link of one-way delay d ± jitter·d and the given loss, each way
    /// through the server (two such links); the largest move between frames beyond the walking pace once the first second has passed, and the
    /// largest distance the drawn figure trails the sender's.</summary>
    private static (double Jump, double Trail) Play(double oneWay, double jitter, double loss, int seed, double seconds = 30)
    {
        var rng = new Random(seed);
        var arrivals = new List<(double At, double Sent, SyncState S)>();
        SyncState? lastSent = null;
        double lastSentAt = -10;
        for (var t = 0.0; t < seconds; t += Send)
        {
            var s = new SyncState(Owner(t), 0, 0, 0);
            if (lastSent == s && t - lastSentAt < 1) continue;
            lastSent = s; lastSentAt = t;
            var d = 0.0;
            var lost = false;
            for (var leg = 0; leg < 2; leg++)
            {
                lost |= rng.NextDouble() < loss;
                d += oneWay * (1 + jitter * (2 * rng.NextDouble() - 1));
            }
            if (!lost) arrivals.Add((t + d, t, s));
        }
        arrivals.Sort((a, b) => a.At.CompareTo(b.At));
        var p = new PositionPlayback();
        var next = 0;
        var newestSent = double.NegativeInfinity;
        double jump = 0, trail = 0;
        float? prev = null;
        for (var now = 0.0; now < seconds; now += Frame)
        {
            for (; next < arrivals.Count && arrivals[next].At <= now; next++)
            {
                if (arrivals[next].Sent < newestSent) continue; // overtaken: the newer one already counted
                newestSent = arrivals[next].Sent;
                p.Add(arrivals[next].At, arrivals[next].S);
            }
            if (p.Count == 0) continue;
            var x = p.Sample(now).X;
            // from the second second on: the first few samples are what show the sender's pace
            if (prev != null && now > 1) jump = Math.Max(jump, Math.Abs(x - prev.Value) - Walk * Frame);
            prev = x;
            if (now > 3) trail = Math.Max(trail, Math.Abs(x - Owner(now)));
        }
        return (jump, trail);
    }

    [Theory]
    // one-way delay of each leg (half the device's round trip to the server), jitter, loss of each leg
    [InlineData(0.025, 0.2, 0.0)]
    [InlineData(0.075, 0.2, 0.03)]
    [InlineData(0.075, 0.2, 0.10)]
    [InlineData(0.15, 0.2, 0.03)]
    [InlineData(0.15, 0.2, 0.10)]
    public void A_walk_over_a_bad_link_is_drawn_without_jumps_and_not_far_behind(double oneWay, double jitter, double loss)
    {
        for (var seed = 1; seed <= 3; seed++)
        {
            var (jump, trail) = Play(oneWay, jitter, loss, seed);
            // 0.075 units is 5 pixels in a 1280 × 720 window, whose view is 10.8 units tall
            Assert.True(jump < 0.075, $"seed {seed}: a jump of {jump:0.000} units between frames");
            // the delay through both legs, the playback's own delay at most, and a frame
            Assert.True(trail < Walk * (2 * oneWay * (1 + jitter) + 0.6 + Frame), $"seed {seed}: {trail:0.00} units behind");
        }
    }

    [Fact]
    public void A_fixed_short_delay_would_jump_on_the_same_link()
    {
        // the old smoothing's way: samples stamped on arrival and shown 0.15 s behind; kept here as the yardstick
        var rng = new Random(1);
        var fixedDelay = new PositionInterpolator { Delay = 0.15 };
        var arrivals = new List<(double At, SyncState S)>();
        for (var t = 0.0; t < 10; t += Send)
            if (rng.NextDouble() >= 0.19) arrivals.Add((t + 0.15 * (1 + 0.2 * (2 * rng.NextDouble() - 1)), new SyncState(Owner(t), 0, 0, 0)));
        arrivals.Sort((a, b) => a.At.CompareTo(b.At));
        double jump = 0; float? prev = null; var next = 0;
        for (var now = 0.0; now < 10; now += Frame)
        {
            for (; next < arrivals.Count && arrivals[next].At <= now; next++) fixedDelay.Add(arrivals[next].At, arrivals[next].S);
            var x = fixedDelay.Sample(now).X;
            if (prev != null) jump = Math.Max(jump, Math.Abs(x - prev.Value) - Walk * Frame);
            prev = x;
        }
        Assert.True(jump > 0.075, $"{jump}");
        Assert.True(Play(0.075, 0.2, 0.10, 1, 10).Jump < 0.075);
    }

    [Fact]
    public void A_figure_that_starts_after_standing_glides_off_and_a_teleport_snaps()
    {
        var p = new PositionPlayback();
        p.Add(0, new SyncState(0, 0, 0, 0));
        for (var now = 0.0; now < 3; now += Frame) p.Sample(now);
        // walking again after 3 s of standing: the first step is one interval's walk, not a leap
        double now2 = 3;
        var x0 = p.Sample(now2).X;
        float prev = x0;
        for (var k = 1; k <= 20; k++)
        {
            if ((k - 1) % 4 == 0) p.Add(now2, new SyncState((float)(Walk * Send * ((k - 1) / 4 + 1)), 0, 0, 1));
            now2 += Frame;
            var x = p.Sample(now2).X;
            Assert.True(x - prev <= Walk * Frame * 1.2 + 1e-4, $"frame {k}: {x - prev}");
            prev = x;
        }
        p.Add(now2, new SyncState(80, 0, 0, 0));
        Assert.Equal(80, p.Sample(now2 + Frame).X);
    }

    [Fact]
    public void The_delay_grows_with_the_gaps_between_arrivals_and_shrinks_once_the_link_is_steady_again()
    {
        var p = new PositionPlayback();
        var t = 0.0;
        var x = 0f;
        void Arrive(double gap) { t += gap; x += 0.67f; p.Add(t, new SyncState(x, 0, 0, 0)); }
        for (var i = 0; i < 40; i++) Arrive(Send);
        Assert.Equal(p.MinDelay, p.Delay, 3);
        Assert.Equal(Send, p.Interval, 3);
        for (var i = 0; i < 10; i++) { Arrive(0.3); Arrive(0.01); Arrive(0.01); }
        Assert.InRange(p.Delay, 0.3, 0.35);
        for (var i = 0; i < 40; i++) Arrive(Send);
        Assert.Equal(p.MinDelay, p.Delay, 3);
    }
}
