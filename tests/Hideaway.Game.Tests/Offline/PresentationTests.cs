/*
 * Plays the same seeded match with and without presentation and checks that the results agree.
 * Play runs one match to its end with the bot, collecting the sprites on display as it goes, and
 * returns the results rows, end time, winner and sprites. The test compares the outcomes first,
 * then the pictures of the two runs.
 */
using Hideaway.Engine;
using Hideaway.Content;
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Offline;

/// <summary>A run that shows nothing makes no pixels and no samples, and plays exactly the same match.</summary>
public class PresentationTests
{
    private static (string Rows, double Ended, Act? Winner, HashSet<Sprite> Seen) Play(bool shown, int role, int map, int seed)
    {
        {
            using var m = MatchFixture.Start(role, map, character: 5, seed: seed, autoplay: true, presenting: shown);
            var seen = new HashSet<Sprite>();
            Assert.True(m.World.RunUntil(() =>
            {
                // The end condition doubles as a recorder: it notes the sprites in use each time
                // it is asked, then reports whether the match is over.
                foreach (var r in m.World.Registry.Sprites)
                    if (r.Sprite != null) seen.Add(r.Sprite);
                return m.Ref.GameOverBl;
            }, 900));
            // Rows become one text, so a single comparison covers their values and their order.
            var rows = string.Join(";", m.Ref.itemDatas.Select(d => $"{d.H},{d.N},{d.G}"));
            return (rows, m.Ref.EndedAt, m.Ref.Winner, seen);
        }
    }

    [Theory]
    [InlineData(MatchFixture.Killer, 2, 21)]
    [InlineData(MatchFixture.Civilian, 4, 9)]
    public void A_match_without_pictures_or_sounds_plays_as_one_with_them(int role, int map, int seed)
    {
        // The blank run goes first, so the checks on the shown run would reveal blank pictures
        // left behind by it.
        var blind = Play(false, role, map, seed);
        var shown = Play(true, role, map, seed);

        Assert.Equal(shown.Rows, blind.Rows);
        Assert.Equal(shown.Ended, blind.Ended);
        Assert.Equal(shown.Winner, blind.Winner);
        Assert.All(blind.Seen.Where(s => s.Image.Width * s.Image.Height > 1), s => Assert.False(s.Image.HasPixels, s.Name));
        // the pictures keep their sizes and pivots, and the real ones are not replaced by the blank stand-ins
        Assert.Contains(shown.Seen, s => s.Image.HasPixels);
        // Several sprites can share a name, and ToDictionary throws on a repeated key, so the
        // first of each name stands for the rest.
        var real = shown.Seen.Where(s => s.Image.HasPixels).GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.First());
        foreach (var s in blind.Seen)
            if (real.TryGetValue(s.Name, out var r))
            {
                Assert.Equal(r.WorldSize, s.WorldSize);
                Assert.Equal(r.Pivot, s.Pivot);
            }
        Assert.True(MatchArt.Standing(0).Image.HasPixels);
    }
}
