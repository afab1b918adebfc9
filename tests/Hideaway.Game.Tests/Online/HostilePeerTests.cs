/*
 * Plays a real game against a scripted peer on an in-process room server and checks that the match
 * still ends properly. Each entry in Cases pairs an attack with its own expectations. The theory
 * starts the match, runs the attack, waits for the end, makes the checks common to all cases and
 * then the case's own. The facts cover other troubles: a server that stops, a game that closes, a
 * silent peer, a missing name and a refused connection.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Rooms;

namespace Hideaway.Game.Tests.Online;

/// <summary>
/// A real game against a peer that sends what a hostile client can. Whatever arrives, the game's match ends
/// with its closing panel and summary, nothing escapes, the gold is paid once and the profile stays whole.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class HostilePeerTests
{
    /// <summary>
    /// The role of the game under test, not of the peer, which takes the other one (1 - gameRole).
    /// </summary>
    private const int Killer = 0, Civilian = 1;

    /// <summary>
    /// Attack runs once the match has started, and Check after it has ended and passed the common
    /// assertions. BeforeJoin runs inside the HostilePeer constructor, and only when the peer is
    /// master, because only then does it have a room before the game comes.
    /// </summary>
    public sealed record Case(string Name, int GameRole, bool PeerIsMaster, Action<HostilePeer> Attack,
        Action<HostilePeer>? Check = null, Action<HostilePeer>? BeforeJoin = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Ends a match early by leaving the game alone in the room. The second of play first gives
    /// whatever the peer has just sent time to arrive and take effect.
    /// </summary>
    private static void LeaveSoon(HostilePeer m)
    {
        m.Pump(() => false, 1);
        m.Peer.LeaveRoom();
    }

    /// <summary>
    /// Referee is filled in when the match ends, so this is for checks after the end; during play,
    /// use Game.
    /// </summary>
    private static void Winner(HostilePeer m, Act side) => Assert.Equal(side, m.Referee!.Winner);

    /// <summary>
    /// Index of the first site with someone in it, or -1 when nobody is hidden, hence the &gt;= 0
    /// test in the caller.
    /// </summary>
    private static int Occupied(HostilePeer m) => Array.FindIndex(m.Game.MyMap.sites, s => s.hideType == HideType.有人);

    /// <summary>
    /// Where the game is the civilian and the peer is not told to leave, the peer's killer makes no
    /// strike of its own, so the clock decides and the civilians win. This is why the forged clock
    /// step is checked by duration: a match ended by it would be shorter than one phase.
    /// </summary>
    private static readonly Case[] Cases =
    [
        // Objects the peer made alone in its room arrive as the game joins, before any referee exists.
        new("objects made in the waiting room", Killer, PeerIsMaster: true, LeaveSoon, m => Winner(m, Act.杀手),
            BeforeJoin: m => { m.Peer.Spawn("Member/MulAi", 10, 0, 0); m.Peer.Spawn("Member/MulKill", -20, 0, 0); }),
        new("an offline killer made mid-match", Killer, PeerIsMaster: true, m =>
        {
            m.Peer.Spawn("Member/OfflineKill", 0, 0, 0);
            LeaveSoon(m);
        }, m => Assert.Empty(m.Find<OfflineKill>())),
        // A second character for a placed civilian would leave a row the results cannot show.
        new("character 99 for the peer's civilian", Killer, PeerIsMaster: false,
            m => m.PeerActor!.Rpc(MessageNames.MemberID, Recipients.All, 99, MatchConstants.MainSlot),
            m => { Winner(m, Act.杀手); Assert.Equal(10, m.Referee!.itemDatas.Count); }),
        new("the clock's last step from the device that is not master", Civilian, PeerIsMaster: false,
            m => m.PeerReferee.Rpc(MessageNames.RpcTime, Recipients.All, MatchConstants.PhaseSeconds),
            m => { Winner(m, Act.藏匿者); Assert.True(m.Referee!.EndedAt - m.Referee.StartedAt > MatchConstants.PhaseSeconds); }),
        new("a strike through a second butcher", Civilian, PeerIsMaster: false, m =>
        {
            // A strike needs the hunting phase and an occupied site. Sent earlier it would have no
            // target, and the case would prove nothing.
            Assert.True(m.Pump(() => m.Game.gameType == GameType.杀手时间 && Occupied(m) >= 0, 90), m.LogText);
            var second = m.Peer.Spawn("Member/MulKill", 5, 0, 0);
            // Goes through the second butcher's own view, not PeerActor, and at a site where a hit
            // would count.
            second.Rpc(MessageNames.RPCKillBtnOn, Recipients.All, Occupied(m));
        }, m => { Winner(m, Act.藏匿者); Assert.Single(m.Find<MulKill>()); Assert.Equal(9, m.Referee!.AllMemberCount); }),
        new("300 requests to place the computer civilians", Civilian, PeerIsMaster: false, m =>
        {
            // The peer's honest set-up has already sent this request once. If each repeat placed
            // another eight, there would be 301 * 8 = 2408 computer civilians.
            for (var i = 0; i < 300; i++) m.PeerReferee.Rpc(MessageNames.InstanS, Recipients.Master, 5);
            m.Pump(() => false, 1);
            // Checked during play as well as after the end, so that extras removed by the closing
            // of the match would still be noticed.
            Assert.Equal(8, m.Find<MulAi>().Count);
        }, m => Assert.Equal(8, m.Find<MulAi>().Count)),
        new("a map made by the device that is not master", Civilian, PeerIsMaster: false,
            m => m.Peer.Spawn(MatchConstants.SitePath(3), 0, 1, 0),
            m => { var map = Assert.Single(m.Find<Map>()); Assert.Same(map, m.Referee!.MyMap); }),
        new("a seeded storm of malformed messages", Killer, PeerIsMaster: false, Storm,
            m => Assert.True(m.Log.Lines.Count(l => l.Message.StartsWith("peer:") || l.Message.StartsWith("room service:")) < 60)),
    ];

    /// <summary>Three seconds of messages from the whole set and beyond, with any arguments, through every view the peer knows.</summary>
    private static void Storm(HostilePeer m)
    {
        // The fixed seed gives the same choice of names, views and arguments on each run, so a
        // failure can be repeated.
        var random = new Random(21);
        // Reflection picks up every public string field, so a message name added to MessageNames
        // joins the storm by itself. The fields must be static or constant, since they are read
        // without an instance.
        string[] names = [.. typeof(MessageNames).GetFields().Where(f => f.FieldType == typeof(string)).Select(f => (string)f.GetValue(null)!), "Start", "GameOver"];
        var views = m.Peer.SpawnedViews.Append(m.PeerReferee).ToArray();
        for (var frame = 0; frame < 90; frame++)
        {
            // 62 messages in each of 90 frames make 5580 in three seconds. The case's check allows
            // fewer than 60 log lines about them, so the game must not write one line per message.
            for (var k = 0; k < 62; k++)
            {
                var args = new object[random.Next(0, 4)];
                // The upper bounds of Next are exclusive: there are 0 to 3 arguments, and about
                // one in three is a string of up to 199 characters. The rest are integers from -5
                // to 119, which takes in negative numbers and ones beyond the valid heads.
                for (var a = 0; a < args.Length; a++) args[a] = random.Next(3) == 0 ? new string('x', random.Next(0, 200)) : random.Next(-5, 120);
                views[random.Next(views.Length)].Rpc(names[random.Next(names.Length)], (Recipients)random.Next(0, 3), args);
            }
            m.Frame();
        }
    }

    /// <summary>
    /// The theory gets names and looks the case up again with Single, so two cases with the same
    /// name would make the test throw.
    /// </summary>
    public static TheoryData<string> All() => [.. Cases.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(All))]
    public void Whatever_the_peer_sends_the_match_ends_once_with_its_summary(string name)
    {
        var c = Cases.Single(k => k.Name == name);
        using var m = new HostilePeer(c.GameRole, c.PeerIsMaster, c.BeforeJoin);
        m.UntilStarted();
        c.Attack(m);
        m.UntilEnded();

        // UntilEnded plays one more second after the first end, so a second end would be counted
        // here.
        Assert.Equal(1, m.Ended);
        var r = m.Referee!;
        Assert.True(r.MulGameui.closeUi.Entity.IsOn);
        Assert.Contains("\"winner\"", m.Report);
        // The store starts without gold, so paying twice would show: 40 in the purse against an
        // award of 20.
        Assert.Equal(r.GoldAwarded, m.Store.GetInt(ProfileKeys.Gold));
        Assert.Equal((HostilePeer.ProfileName, "English"), (m.Store.GetString(ProfileKeys.Name), m.Store.GetString(ProfileKeys.Language)));
        // The word "threw" catches exceptions that were caught and logged below the error level.
        Assert.DoesNotContain(m.Log.Lines, l => l.Level == LogLevel.Error || l.Message.Contains("threw"));
        c.Check?.Invoke(m);
    }

    private static void EndsOnce(HostilePeer m, Act winner)
    {
        Assert.Equal(1, m.Ended);
        Assert.Equal(winner, m.Referee!.Winner);
        Assert.True(m.Referee.MulGameui.closeUi.Entity.IsOn);
        Assert.Contains("\"winner\"", m.Report);
        Assert.Equal(m.Referee.GoldAwarded, m.Store.GetInt(ProfileKeys.Gold));
    }

    /// <summary>A server that goes loses the match for the device that lost it, unless it ran in the other
    /// player's game: then that player has gone with it.</summary>
    [Theory]
    [InlineData(false, Act.杀手)]
    [InlineData(true, Act.藏匿者)]
    public void A_room_server_that_shuts_down_mid_match_ends_the_masters_match(bool peerRunsTheServer, Act winner)
    {
        using var m = new HostilePeer(Civilian, peerIsMaster: false);
        m.UntilStarted();
        Assert.True(m.Game.IsMaster);
        if (peerRunsTheServer)
        {
            // The game must know whose server it is before the server goes, so the test waits for
            // ServerHost to be set. Stopping sooner would look like the game's own lost
            // connection, which gives the win to the killer.
            m.PeerReferee.Rpc(MessageNames.RoomServerHost, Recipients.All);
            Assert.True(m.Pump(() => m.Game.ServerHost != 0, 5), m.LogText);
        }
        m.Server.Stop(graceful: true);
        m.UntilEnded();
        EndsOnce(m, winner);
        Assert.Equal(peerRunsTheServer, m.Log.Contains("the other player left"));
        // An honest peer had nothing of its set-up and first phase dropped.
        Assert.DoesNotContain(m.Log.Lines, l => l.Message.StartsWith("peer:"));
    }

    [Fact]
    public void A_game_that_closes_mid_match_leaves_the_room_so_the_other_device_is_told_at_once()
    {
        using var m = new HostilePeer(Killer, peerIsMaster: true);
        m.UntilStarted();
        var left = false;
        m.Peer.OnPlayerLeft += _ => left = true;
        RoomConnection.CloseForExit(m.Log);
        // A few frames, far inside the server's time-out of 4 s.
        var end = DateTime.UtcNow.AddSeconds(1);
        // Only the peer is polled and the game's world is not stepped, so the leave message must
        // go out without another game frame. The limit is in real time because the virtual clock
        // stands still here.
        while (!left && DateTime.UtcNow < end) { m.Peer.Poll(); Thread.Sleep(5); }
        Assert.True(left, m.LogText);
        Assert.Equal(1, m.Server.ClientCount);
    }

    [Fact]
    public void A_peer_that_never_brings_its_player_is_left_and_the_match_won()
    {
        // With playsItsPart false the set-up counts as already done, so the peer joins the room
        // but ignores the call to play.
        using var m = new HostilePeer(Civilian, peerIsMaster: false, playsItsPart: false);
        Assert.True(m.Pump(() => m.InMatch, 30), m.LogText);
        m.UntilEnded(MulGameControll.StartLimitSeconds + 10);
        EndsOnce(m, Act.藏匿者);
        // Passes when the peer is alone in the room and also when it has none, since a null count
        // does not equal 2.
        Assert.False(m.Peer.CurrentRoom?.Players.Count == 2);
    }

    [Fact]
    public void A_profile_without_a_name_plays_online_under_the_name_the_name_entry_would_offer()
    {
        using var m = new HostilePeer(Civilian, peerIsMaster: false, name: null);
        var received = new List<string>();
        // Hooked up before the match starts, and on the view as it spawns, so that the name sent
        // afterwards is not missed. The creator check leaves out the peer's own objects.
        m.Peer.OnSpawned += v =>
        {
            if (v.TemplatePath == "Member/MulPlayer" && v.CreatorNumber != m.Peer.Self!.Number)
                v.OnCall(MessageNames.RpcName, c => received.Add(c.GetString(0)));
        };
        m.UntilStarted();
        m.Peer.LeaveRoom();
        m.UntilEnded();

        var shown = m.Referee!.Member!.MemberName;
        Assert.NotEqual("", shown);
        // Exactly one entry: the name is sent once, and it is the one the game itself shows.
        Assert.Equal([shown], received);
        Assert.Contains(m.Referee.itemDatas, d => d.N == shown);
        Assert.Equal("", m.Store.GetString(ProfileKeys.Name)); // offered, not chosen: the menu still asks
    }

    [Fact]
    public void A_refused_connection_goes_on_to_the_offline_match_and_says_why()
    {
        // The peer holds the only place this address has on the server.
        using var m = new HostilePeer(Killer, peerIsMaster: true, perAddress: 1);
        Assert.True(m.Pump(() => OfflineGameControll.Instance.Alive(), 30), m.LogText);
        var texts = OfflineGameControll.Instance!.MulGameui.Entity.GetComponentsInChildren<UiText>(true).Select(t => t.Text);
        Assert.Contains(texts, t => t.Contains("turned the connection away"));
        Assert.Contains("ConnectionRefused", m.LogText);
    }
}
