using Hideaway.Engine;
using Hideaway.Content.Maps;

namespace Hideaway.Game.Tests.Maps;

/// <summary>
/// The five boards as the match builds them (the map template placed where the referee puts it), checked against the
/// fixed places of a match and the speeds of the figures: every spot can be reached and hidden in before the hiding
/// phase's clock runs out, and no trigger area meets one it must not.
/// </summary>
public class BoardLayoutTests
{
    // a walking figure's area: the character area at the facing scale of 1.3
    private const float FigureHalf = 0.8f * 1.3f / 2;

    private sealed record Board(List<(float X, float Half, float DirX)> Spots, List<(float X, float Half)> Walls);

    private static Board Build(int map)
    {
        var world = new World(new VirtualClock(), new MemoryLog(), 1);
        OfflineTemplates.Register(world);
        var o = world.Spawn(world.Templates.Load(MatchConstants.SitePath(map))!, MatchConstants.MapPlace);
        var m = o.Get<Map>()!;
        var spots = m.sites.Select(s => (s.Placement.Position.X, s.Get<HitBox>()!.Size.X / 2, s.DirX())).ToList();
        var walls = o.Placement.Children.Select(c => c.Entity).Where(g => g.Get<Wall>() != null)
            .Select(g => (g.Placement.Position.X, g.Get<HitBox>()!.Size.X / 2)).ToList();
        return new Board(spots, walls);
    }

    public static TheoryData<int> Maps() => new(0, 1, 2, 3, 4);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_spot_is_reached_and_hidden_in_within_the_hiding_phase_from_wherever_a_civilian_starts(int map)
    {
        var board = Build(map);
        var hide = MatchArt.Civilian(0).States.Single(s => s.Name == "Hide").Clip.Duration;
        // where a civilian can stand when a hiding phase begins: its place at the start, or the spot it hid in
        var starts = new List<float> { MatchConstants.MainPlace.X };
        for (var slot = 0; slot < 8; slot++) starts.Add(MatchConstants.SlotPlace(slot).X);
        starts.AddRange(board.Spots.Select(s => s.DirX));
        foreach (var (x, _, dirX) in board.Spots)
        {
            // the player walks there with the joystick, which stops at its limits
            Assert.InRange(dirX, MatchConstants.JoystickMinX, MatchConstants.JoystickMaxX);
            // the longest walk there, at the walking speed of the bots and of the player's figure, then the hiding clip;
            // a second walk after finding the spot taken must still fit too
            var longest = starts.Max(s => MathF.Abs(s - dirX)) / MatchConstants.WalkSpeed;
            Assert.True(2 * longest + hide < MatchConstants.PhaseSeconds,
                $"map {map}: the spot at {x} takes {longest:F1} s to reach, twice that and the {hide:F1} s hide do not fit in the phase");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void No_trigger_area_meets_one_it_must_not(int map)
    {
        var board = Build(map);
        Assert.Equal(MatchConstants.SpotCount, board.Spots.Count);
        Assert.NotEmpty(board.Walls);
        foreach (var (x, half, _) in board.Spots)
        {
            var reach = half + FigureHalf;
            // a civilian's area is on where it is put; a spot it met there would be taken before its first walk
            foreach (var start in new[] { MatchConstants.MainPlace.X }.Concat(Enumerable.Range(0, 8).Select(i => MatchConstants.SlotPlace(i).X)))
                Assert.True(MathF.Abs(x - start) >= reach + 0.1f, $"map {map}: the spot at {x} lies within reach of the start place {start}");
            // the killer's walk-in to x = 5 passes no spot
            Assert.True(x - reach > 5 + 0.1f, $"map {map}: the spot at {x} lies on the killer's walk-in");
            // a figure standing at a spot stands at no other
            foreach (var (other, otherHalf, _) in board.Spots.Where(s => s.X != x))
                Assert.True(MathF.Abs(other - x) >= half + otherHalf + 2 * FigureHalf, $"map {map}: spots at {x} and {other} are too close");
            // a killer standing anywhere on a spot never steps out of a wall's area there (that would forget the spot)
            foreach (var (wx, wHalf) in board.Walls)
            {
                var edge = wHalf + FigureHalf;
                var d = MathF.Abs(wx - x);
                Assert.True(d <= edge - reach || d >= edge + reach, $"map {map}: the wall at {wx} ends inside the spot at {x}");
            }
        }
        // some spot stands behind a wall
        Assert.Contains(board.Spots, s => board.Walls.Any(w => MathF.Abs(w.X - s.X) < 0.5f));
    }
}
