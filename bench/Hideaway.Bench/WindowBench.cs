using System.Diagnostics;
using Hideaway.Engine;
using Hideaway.Engine.Raylib;
using Hideaway.Game;
using Rl = Raylib_cs.Raylib;

namespace Hideaway.Bench;

/// <summary>
/// Cost of a match frame in the window against a bare Raylib loop that makes the same draws (textures, text and
/// shapes, the interface over the stretched picture as the game draws it), measured in alternating blocks in one
/// window so both see the same machine state. No frame cap.
/// </summary>
internal static class WindowBench
{
    public static int Run(string[] args)
    {
        var blocks = args.Length > 0 ? int.Parse(args[0]) : 40;
        const int perBlock = 30;
        using var host = new RaylibHost(new WindowOptions { WindowWidth = 1024, WindowHeight = 576 }, NullLog.Instance);
        try { host.Open(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var clock = new VirtualClock();
        var world = Match.Start(0, 7, clock, shown: true);
        // as in the game, the match's remaining pictures are drawn on the pool once it shows, not frame by frame here
        Hideaway.Content.GameArt.StartBackgroundWarmUp().Wait();
        var renderer = host.Renderer!;
        var fonts = host.Fonts!;
        var calls = new List<Renderer.DrawCall>();
        var background = Raylib_cs.Color.Black;

        void MatchFrame()
        {
            clock.Advance(1.0 / 30);
            host.RunFrame(world);
        }

        void Replay(bool onWindow)
        {
            foreach (var c in calls)
            {
                if (c.OnWindow != onWindow) continue;
                switch (c.Kind)
                {
                    case Renderer.DrawKind.Text: fonts.Draw(c.Text!, new System.Numerics.Vector2(c.Dest.X, c.Dest.Y), c.Size, c.Tint); break;
                    case Renderer.DrawKind.Rectangle: Rl.DrawRectangleRec(c.Dest, c.Tint); break;
                    case Renderer.DrawKind.Rounded: Rl.DrawRectangleRounded(c.Dest, c.Size, (int)c.Source.X, c.Tint); break;
                    case Renderer.DrawKind.RoundedLines: Rl.DrawRectangleRoundedLinesEx(c.Dest, c.Size, (int)c.Source.X, c.Rotation, c.Tint); break;
                    case Renderer.DrawKind.Circle: Rl.DrawCircleV(c.Origin, c.Size, c.Tint); break;
                    case Renderer.DrawKind.CircleLines: Rl.DrawCircleLinesV(c.Origin, c.Size, c.Tint); break;
                    default: Rl.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Tint); break;
                }
            }
        }

        // the same draws in the same places: the world into the picture, the interface over it at the window's pixels
        void BareFrame()
        {
            host.Present(() =>
            {
                Rl.ClearBackground(background);
                Replay(onWindow: false);
            }, (x, y, _, _) =>
            {
                Rl.BeginMode2D(new Raylib_cs.Camera2D { Offset = new System.Numerics.Vector2(x, y), Zoom = 1 });
                Replay(onWindow: true);
                Rl.EndMode2D();
            });
        }

        // Warm up: textures uploaded, glyphs in the atlas, code compiled.
        for (var i = 0; i < 90; i++) MatchFrame();
        host.SetFrameRate(0);

        var match = new List<double>();
        var bare = new List<double>();
        var sw = new Stopwatch();
        var drawn = 0;
        for (var b = 0; b < blocks && !Rl.WindowShouldClose(); b++)
        {
            for (var i = 0; i < perBlock; i++)
            {
                if (i == perBlock - 1) { calls.Clear(); renderer.Capture = calls; background = Renderer.ToRl(world.Camera.Background); }
                sw.Restart();
                MatchFrame();
                match.Add(sw.Elapsed.TotalMilliseconds);
                renderer.Capture = null;
            }
            drawn = Math.Max(drawn, calls.Count);
            for (var i = 0; i < perBlock; i++)
            {
                sw.Restart();
                BareFrame();
                bare.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        var r = OfflineGameControll.Instance!;
        Console.WriteLine($"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}; {blocks} blocks of {perBlock} frames each side; up to {drawn} draws per frame; match reached {world.Time.Time:F0} s ({r.gameType})");
        Console.WriteLine($"match frame: median {Median(match):F2} ms, mean {match.Average():F2} ms");
        Console.WriteLine($"bare Raylib: median {Median(bare):F2} ms, mean {bare.Average():F2} ms");
        Console.WriteLine($"ratio (median): {Median(match) / Median(bare):F2} (goal 1.00 to 1.02: the software renderer's limit)");
        return 0;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
