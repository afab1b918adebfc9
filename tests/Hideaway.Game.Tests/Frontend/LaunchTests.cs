/*
 * Checks LaunchOptions.Parse from two sides: which argument lists set QuickMatch, and which script
 * steps make parsing itself throw.
 */
namespace Hideaway.Game.Tests.Frontend;

public class LaunchTests
{
    [Theory]
    [InlineData(new[] { "--autoplay" }, true)]
    [InlineData(new[] { "--map", "2" }, true)]
    [InlineData(new[] { "--autoplay", "--script", "scene:Main,quit" }, false)]
    [InlineData(new[] { "--lang", "zh-CN", "--game-mode", "multiple" }, false)]
    [InlineData(new string[0], false)]
    public void Boots_into_the_menu_unless_a_quick_match_is_asked_for(string[] args, bool quick) =>
        Assert.Equal(quick, LaunchOptions.Parse(args).QuickMatch);

    [Theory]
    [InlineData("Enter,1,wait:30,scene:Main,show:OfflineCloseUi,type:Ann,shot:a.png,profile,quit", null)]
    [InlineData("Enter,jump", "jump")]
    [InlineData("wait:soon", "wait:soon")]
    [InlineData("scene:", "scene:")]
    [InlineData("quit:now", "quit:now")]
    public void Script_steps_are_checked_when_the_options_are_read(string script, string? bad)
    {
        // Record.Exception turns a throw into a value, so one body serves both kinds of row. A
        // null bad expects no exception; otherwise the ArgumentException must quote the whole
        // step, as 'wait:soon' and not only 'soon'.
        var e = Record.Exception(() => LaunchOptions.Parse(new[] { "--script", script }));
        if (bad == null) Assert.Null(e);
        else Assert.Contains($"'{bad}'", Assert.IsType<ArgumentException>(e).Message);
    }
}
