/*
 * Checks the panels, keys, hints and sounds of the online match with a connection that only counts
 * calls. The constructor enters the match scene, cancels the move to offline play and ends the
 * match for the civilians, so each test begins with a finished match and 20 gold. Tests that need
 * play to go on call Reopen first. Two tests build a second world, after which the static
 * MulGameControll.Instance, and so Ref, means that world's referee.
 */
using Hideaway.Engine;
using Hideaway.Content;
using Hideaway.Content.Audio;
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Offline;

namespace Hideaway.Game.Tests.Online;

/// <summary>
/// The online match's interface on one device without a room. Such a match would turn into an offline one;
/// these tests hold it and end it for the civilians' side (the table's 20 gold), which is enough to see the
/// closing panel and the keys work.
/// </summary>
public class OnlineMatchInterfaceTests : IDisposable
{
    private readonly MemoryProfileStore _store = new();
    private readonly IRoomConnection _previousService = Connectivity.Service;
    private readonly RecordingConnection _service = new();
    private readonly World _world;

    public OnlineMatchInterfaceTests()
    {
        var services = GameServices.UseHere(new GameServices { Profile = _store, Host = new RecordingHost() });
        _store.SetString(ProfileKeys.Language, "English");
        Connectivity.Service = _service;
        // These static choices, like the language and the connection above, are set before the
        // scene is entered, so that the match starts with them.
        UIContorll.ThisIdentityID = MatchFixture.Civilian;
        UIContorll.ThisMapID = 0;
        UIContorll.ThisMemberID = 3;
        _world = services.CreateWorld(new VirtualClock(), new MemoryLog(), 1);
        OfflineScene.Register(_world);
        MulGameScene.Register(_world);
        _world.Scenes.SwitchNow(MulGameScene.Name);
        _world.Step(1.0 / 30);
        // Left pending, this call would replace the online scene with an offline match while a
        // test is still looking at it.
        Ref.CancelCall(nameof(MulGameControll.PlayOffline));
        Ref.GameOver(Act.藏匿者);
        // Entering the scene has already disconnected once. The reset lets tests count from zero
        // and also makes IsConnected true again.
        _service.Disconnected = 0;
    }

    public void Dispose()
    {
        Connectivity.Service = _previousService;
        MulGameControll.Instance = null; // code that looks for a live online match must not find this one
        AdvertTiming.Release();
    }

    private LeaveMatch Leave => Ref.MulGameui.Entity.GetInTree<LeaveMatch>(true)!;

    private void Tap(Key k)
    {
        _world.Input.Tap(k);
        _world.Step(1.0 / 30);
        _world.Step(1.0 / 30);
    }

    /// <summary>Puts the ended match back on, as if it were still being played.</summary>
    private void Reopen()
    {
        // Only the flag and the panel are put back. The gold already paid stays in the store.
        Ref.GameOverBl = false;
        Ref.MulGameui.closeUi.Entity.SetOn(false);
    }

    /// <summary>
    /// Read afresh on each use, so after a scene change or in a second world it is another referee.
    /// Tests that need the old one keep it in a local.
    /// </summary>
    private static MulGameControll Ref => MulGameControll.Instance!;

    [Fact]
    public void The_closing_panel_shows_the_gold_the_purse_gained()
    {
        Assert.True(Ref.GameOverBl);
        Assert.True(Ref.MulGameui.closeUi.Entity.IsOn);
        Assert.Equal(20, Ref.GoldAwarded);
        Assert.Equal("+20 gold", Ref.MulGameui.closeUi.AwardText!.Text); // no room, no rows of civilians: nothing to point at
    }

    [Fact]
    public void A_match_without_a_room_pays_nothing_says_why_and_plays_offline()
    {
        var world = new World(new VirtualClock(), new MemoryLog(), 1);
        OfflineScene.Register(world);
        MulGameScene.Register(world);
        world.Scenes.SwitchNow(MulGameScene.Name);
        world.Step(1.0 / 30);
        var referee = MulGameControll.Instance!;
        Assert.False(referee.GameOverBl);
        Assert.False(referee.MulGameui.closeUi.Entity.IsOn);
        Assert.Equal(1, _service.Disconnected);

        // Half a second beyond the wait for an opponent, enough for the delayed call to offline
        // play to have run.
        world.RunFor(MulGameControll.NoOpponentSeconds + 0.5);
        Assert.True(OfflineGameControll.Instance.Alive());
        Assert.Equal(0, referee.GoldAwarded);
        Assert.Equal(20, _store.GetInt(ProfileKeys.Gold)); // the fixture's own match only
        var notices = OfflineGameControll.Instance!.MulGameui.Entity.GetComponentsInChildren<UiText>(true).Select(t => t.Text);
        Assert.Contains(notices, t => t.Contains("nobody to play against"));
    }

    [Fact]
    public void Esc_asks_before_leaving_and_Leave_leaves_the_room_for_the_menu()
    {
        Tap(Key.Escape);
        Assert.False(Leave.Asking); // the match is over: the closing panel has the keys

        Reopen();
        // Kept because leaving replaces the scene; the last check needs the referee of the match
        // that was left.
        var referee = Ref;
        Tap(Key.Escape);
        Assert.True(Leave.Asking);
        // A second Esc takes the question back without leaving, so the room count below must still
        // be 0.
        Tap(Key.Escape);
        Assert.False(Leave.Asking);
        Assert.Equal(0, _service.Left);

        Tap(Key.Escape);
        Tap(Key.Enter);
        _world.Step(1.0 / 30);
        Assert.Equal(1, _service.Left);
        Assert.Equal(1, _service.Disconnected);
        Assert.True(OfflineGameControll.Instance.Alive()); // no menu in this world: the match scene stands in
        Assert.False(referee.IsAlive);
    }

    [Fact]
    public void The_first_match_hints_follow_the_online_referee()
    {
        var hints = Ref.MulGameui.Entity.GetInTree<MatchHints>(true)!;
        Assert.True(hints.ShowsFirstMatchHints);
        Assert.Equal(1, _store.GetInt(MatchHints.CivilianMatchesKey));
        // With no notice showing, the hint must be empty.
        Assert.Equal(hints.CurrentNotice ?? "", hints.Hint); // why it ended, and no help over the closing panel

        _world.RunFor(6.5); // the notice has had its time
        Reopen();
        // The phase is set by hand, since the reopened match has no opponent to bring it about.
        Ref.gameType = GameType.杀手时间;
        _world.Step(1.0 / 30);
        Assert.Equal("The butcher is coming!", hints.Banner);
        Assert.StartsWith("Stay hidden", hints.Hint);
    }

    [Fact]
    public void Buttons_tick_and_the_end_plays_the_win_sting_online()
    {
        Reopen();
        var device = (NullAudioDevice)_world.Audio;
        // The sounds component is added by hand and gets a frame to start before the first key.
        _world.CreateEntity("map sounds").Attach<MatchSounds>();
        _world.Step(1.0 / 30);
        Tap(Key.Escape);
        // Drops what opening the question played, so that the click found below can only come from
        // the button or later.
        device.Played.Clear();
        var stay = Leave.panel.GetComponentsInChildren<UiButton>().Single(b => b.Entity.Name == "stay");
        Assert.True(stay.Press());
        _world.Step(1.0 / 30);
        Assert.Contains(device.Played, p => p.Clip == GameAudio.Effect(Sfx.Click));

        Ref.GameOver(Act.藏匿者); // this device plays the civilian: a win
        Assert.Contains(device.Played, p => p.Clip == GameAudio.Effect(Sfx.Win));
        Assert.DoesNotContain(device.Played, p => p.Clip == GameAudio.Effect(Sfx.Lose));
    }

    /// <summary>
    /// The ways an online match can be cut short. Each is turned into one direct call on the
    /// referee in the switch below, so no server is needed.
    /// </summary>
    public enum OnlineEnd { OtherLeft, ConnectionLost, OutOfRoom, PeerMisbehaved, PeerNeverStarted }

    [Theory]
    [InlineData(OnlineEnd.OtherLeft, MatchFixture.Civilian, "English", true, "The other player left: the match is yours.")]
    [InlineData(OnlineEnd.OtherLeft, MatchFixture.Killer, "Chinese", true, "对方已离开：本局由你获胜。")]
    [InlineData(OnlineEnd.ConnectionLost, MatchFixture.Killer, "English", false, "The connection to the room service was lost.")]
    [InlineData(OnlineEnd.ConnectionLost, MatchFixture.Civilian, "Chinese", false, "与房间服务的连接已断开。")]
    [InlineData(OnlineEnd.OutOfRoom, MatchFixture.Civilian, "English", false, "The room service closed the room.")]
    [InlineData(OnlineEnd.PeerMisbehaved, MatchFixture.Killer, "English", true, "The other player's game misbehaved: the match is yours.")]
    [InlineData(OnlineEnd.PeerNeverStarted, MatchFixture.Civilian, "English", true, "The other player's game never started the match: it is yours.")]
    public void The_closing_panel_says_why_an_online_match_ended(OnlineEnd end, int role, string language, bool won, string why)
    {
        // Language and role are set before the new world enters the scene, replacing the
        // constructor's English and civilian.
        _store.SetString(ProfileKeys.Language, language);
        UIContorll.ThisIdentityID = role;
        var world = new World(new VirtualClock(), new MemoryLog(), 1);
        OfflineScene.Register(world);
        MulGameScene.Register(world);
        world.Scenes.SwitchNow(MulGameScene.Name);
        world.Step(1.0 / 30);
        var r = MulGameControll.Instance!;
        // As in the constructor, offline play must not take over before the panel is read.
        r.CancelCall(nameof(MulGameControll.PlayOffline));
        r.Leaving = false; // as in a room: the stand-in's missing room made it leave
        switch (end)
        {
            case OnlineEnd.OtherLeft: r.OnPlayerLeftRoom(null!); break;
            case OnlineEnd.ConnectionLost: r.OnDisconnected(Hideaway.Rooms.DisconnectCause.ServerTimeout); break;
            case OnlineEnd.OutOfRoom: r.OnOutOfRoom(); break;
            case OnlineEnd.PeerMisbehaved: r.RejectPeer(); break;
            case OnlineEnd.PeerNeverStarted: r.CheckStarted(); break;
        }
        world.Step(1.0 / 30);
        Assert.True(r.MulGameui.closeUi.Entity.IsOnInTree);
        // Compares the winner with this device's own side, so one flag serves both roles: when the
        // other player leaves, a killer sees the killer win and a civilian the civilians.
        Assert.Equal(won, r.Winner == r.MyAct);
        Assert.Equal(why, r.MulGameui.closeUi.EndText!.Text);
        // The reason is on the panel, not on a notice line the panel covers.
        Assert.DoesNotContain(r.MulGameui.Entity.GetComponentsInChildren<UiText>(true), t => t.Entity.Name == "notice" && t.Text == why);
    }

    /// <summary>
    /// Counts leaves and disconnects and derives its state from them: in a room until the first
    /// LeaveRoom, connected until the first Disconnect. Connecting and joining do nothing, so no
    /// room event arrives unless a test calls the referee itself.
    /// </summary>
    private sealed class RecordingConnection : IRoomConnection
    {
        public int Left, Disconnected;
        public bool IsConnected => Disconnected == 0;
        public bool InRoom => Left == 0;
        public bool InLobby => false;
        public void Connect(Launcher launcher) { }
        public void JoinAnyRoom(IReadOnlyDictionary<string, int> expected, int maxPlayers) { }
        public void LeaveRoom() => Left++;
        public void LeaveLobby() { }
        public void Disconnect() => Disconnected++;
    }
}
