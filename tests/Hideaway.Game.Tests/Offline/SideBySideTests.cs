/*
 * Plays two seeded matches alone for reference results, then the same two in turn, frame by frame,
 * on one thread, and expects equal results. The services of a match belong to the execution
 * context it was started in. Each Start is therefore followed at once by a capture, and later work
 * on that match runs through In with its own context.
 */
using Hideaway.Game.Profile;

namespace Hideaway.Game.Tests.Offline;

/// <summary>Each world keeps its own services: its profile, its referee, its hand-off values.</summary>
public class SideBySideTests
{
    private static string Result(MatchFixture m) =>
        string.Join(";", m.Ref.itemDatas.Select(d => $"{d.H},{d.N},{d.G}")) + $" ended {m.Ref.EndedAt} gold {m.Store.GetInt(ProfileKeys.Gold)}";

    private static (string Result, double Ended) Alone(int role, int map, int seed)
    {
        using var m = MatchFixture.Start(role, map, seed: seed, autoplay: true, presenting: false);
        Assert.True(m.RunToEnd());
        return (Result(m), m.Ref.EndedAt);
    }

    [Fact]
    public void Two_matches_stepped_in_turn_on_one_thread_end_as_each_does_alone()
    {
        var alone = new[] { Alone(MatchFixture.Killer, 1, 4), Alone(MatchFixture.Civilian, 3, 8) };

        // Each match is made in, and stepped in, the flow that holds its own services.
        var a = MatchFixture.Start(MatchFixture.Killer, 1, seed: 4, autoplay: true, presenting: false);
        var inA = ExecutionContext.Capture()!;
        var b = MatchFixture.Start(MatchFixture.Civilian, 3, seed: 8, autoplay: true, presenting: false);
        var inB = ExecutionContext.Capture()!;
        // ExecutionContext.Run takes a callback that returns nothing, so the value comes out
        // through the captured local.
        T In<T>(ExecutionContext flow, Func<T> f)
        {
            var result = default(T)!;
            ExecutionContext.Run(flow, _ => result = f(), null);
            return result;
        }

        // Caps the loop five game seconds past the longer reference match, at 30 frames a second:
        // an end at 62.5 gives 67.5 * 30 = 2025 frames. A match that never ends then fails the
        // comparison instead of hanging the test.
        var frames = (int)((alone.Max(x => x.Ended) + 5) * 30);
        for (var frame = 0; frame < frames; frame++)
        {
            var aOver = In(inA, () => { if (!a.Ref.GameOverBl) a.World.Step(1.0 / 30); return a.Ref.GameOverBl; });
            var bOver = In(inB, () => { if (!b.Ref.GameOverBl) b.World.Step(1.0 / 30); return b.Ref.GameOverBl; });
            if (aOver && bOver) break;
        }

        Assert.Equal(alone.Select(x => x.Result), new[] { In(inA, () => Result(a)), In(inB, () => Result(b)) });
        Assert.NotSame(In(inA, () => OfflineGameControll.Instance), In(inB, () => OfflineGameControll.Instance));
    }
}
