/*
 * Hands DynamicCode.Emitted two sets of game arguments, the menus for 120 frames and a seeded
 * killer match for 150, and passes only when nothing comes back; whatever does is listed in the
 * failure.
 */
namespace Hideaway.Window.Tests;

/// <summary>No dynamic methods in the window either (see <see cref="DynamicCode"/>).</summary>
public class DynamicCodeTests
{
    [WindowFact]
    public void The_game_emits_no_dynamic_methods_in_the_menus_or_a_match_in_the_window()
    {
        var found = DynamicCode.Emitted(new()
        {
            ["menus"] = ["--screenshot", DynamicCode.Picture("menu"), "--frames", "120"],
            ["match"] = ["--role", "killer", "--map", "2", "--seed", "5", "--autoplay", "--screenshot", DynamicCode.Picture("match"), "--frames", "150"],
        });
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
