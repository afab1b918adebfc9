/*
 * Checks the notices a player sees when the profile was moved aside or can no longer be saved, and
 * that a sound profile brings up neither. Each test opens a SQLite store in a temporary folder,
 * and Game builds a world on a virtual clock around it, with its scenes registered and the notices
 * attached. The tests then switch scenes, step the world and read the visible interface. Store and
 * world write to the same log, so warnings from either can be checked there.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;

namespace Hideaway.Game.Tests.Profile;

/// <summary>What the player is told about the profile, in a real menu and a real match.</summary>
[Collection("static game state")]
public sealed class ProfileNoticeTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        _dir.Dispose();
    }

    /// <summary>
    /// The services must be in place before the world is created from them, and the scenes
    /// registered before a test can switch to one. The store is opened by the caller, who also
    /// disposes it.
    /// </summary>
    private (World World, ProfileNotices Notices) Game(SqliteProfileStore store)
    {
        var services = GameServices.UseHere(new GameServices { Profile = store, Host = new RecordingHost() });
        var world = services.CreateWorld(new VirtualClock(), _log, seed: 3);
        GameBoot.RegisterScenes(world);
        return (world, ProfileNotices.Create(world, store));
    }

    /// <summary>
    /// Single makes the lookup throw when the button is hidden or when two visible buttons share
    /// the name.
    /// </summary>
    private static UiButton VisibleButton(World world, string name)
    {
        var visible = world.Ui.CollectVisible(new List<UiElement>());
        return visible.OfType<UiButton>().Single(b => b.Entity.Name == name);
    }

    private static List<string> VisibleTexts(World world) =>
        world.Ui.CollectVisible(new List<UiElement>()).OfType<UiText>().Select(t => t.Text).ToList();

    [Fact]
    public void A_profile_moved_aside_is_told_once_in_the_menu_with_where_it_went()
    {
        // Six hundred letters x do not begin with the SQLite header, so opening the store must
        // move this file aside.
        File.WriteAllText(_dir.File("profile.db"), new string('x', 600));
        using var store = new SqliteProfileStore(_dir.Path, _log);
        var (world, notices) = Game(store);
        Assert.False(notices.MovedAsideShown);

        world.Scenes.SwitchNow(MainScene.Name);
        world.Step(1.0 / 30);
        Assert.True(notices.MovedAsideShown);
        var told = string.Concat(VisibleTexts(world));
        // The path may be broken over several text elements or wrapped with spaces, so the texts
        // are joined and spaces are dropped on both sides before comparing.
        Assert.Contains(store.MovedAsidePath!.Replace(" ", ""), told.Replace(" ", ""));
        // The menu beneath gives up its keys while the notice shows.
        Assert.Contains(world.Ui.CollectVisible(new List<UiElement>()).OfType<UiButton>(), b => b.Entity.Name == "MovedAsideOk" && b.Key == Key.Enter);
        Assert.DoesNotContain(world.Ui.CollectVisible(new List<UiElement>()).OfType<UiButton>(), b => b.Entity.Name != "MovedAsideOk" && b.Key == Key.Enter);

        Assert.True(VisibleButton(world, "MovedAsideOk").Press());
        world.Step(1.0 / 30);
        Assert.False(notices.MovedAsideShown);
        // Entering the menu scene a second time shows that the dismissed notice stays away,
        // although the store still has its moved-aside path.
        world.Scenes.SwitchNow(MainScene.Name);
        world.Step(1.0 / 30);
        Assert.False(notices.MovedAsideShown);
    }

    [Fact]
    public void A_healthy_profile_shows_no_notice()
    {
        using var store = new SqliteProfileStore(_dir.Path, _log);
        var (world, notices) = Game(store);
        world.Scenes.SwitchNow(MainScene.Name);
        world.Step(1.0 / 30);
        Assert.False(notices.MovedAsideShown);
        Assert.False(notices.NotSavingShown);
    }

    [Fact]
    public void A_match_whose_gold_cannot_be_written_still_ends_shows_its_results_and_says_progress_is_not_saved()
    {
        var folder = _dir.File("data");
        using var store = new SqliteProfileStore(folder, _log);
        store.SetInt(ProfileKeys.Gold, 100);
        var (world, notices) = Game(store);
        UIContorll.ThisIdentityID = 0;
        UIContorll.ThisMapID = 1;
        UIContorll.ThisMemberID = 2;
        world.Scenes.SwitchNow(OfflineScene.Name);
        world.CreateEntity("bot").Attach<Autoplay>();
        // The folder goes after the starting 100 gold was saved and the match scene entered, so
        // the payment at the end of the match is the write that fails.
        Directory.Delete(folder, recursive: true);

        Assert.True(world.RunUntil(() => OfflineGameControll.Instance!.GameOverBl, 900), "the match should end");
        world.RunFor(1);

        var referee = OfflineGameControll.Instance!;
        Assert.True(referee.MulGameui.closeUi.Entity.IsOnInTree);
        // The award is still added to the 100 and can be read back, because the store goes on in
        // memory when the disk fails.
        Assert.Equal(100 + referee.GoldAwarded, ProfileValues.GetInt(ProfileKeys.Gold));
        Assert.True(notices.NotSavingShown);
        Assert.Contains(VisibleTexts(world), t => t.Contains("not being saved"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("progress is not saved"));
    }
}
