/*
 * Covers how a game settles on its room server and what it tells the player about online play.
 * Endpoint text from the command line and the settings file both end up in the room service
 * settings, and those decide whether the game may start a server inside itself. The embedded
 * server's starter and running instance are static, so that test saves the starter, swaps in its
 * own and puts it back. The later tests drive the menu and match interface through fixtures: a
 * failed online attempt leaves a notice for one match, and room listings open or close the role
 * buttons.
 */
using Hideaway.Engine;
using Hideaway.Game.Tests.Names;
using Hideaway.Game.Tests.Offline;

namespace Hideaway.Game.Tests.Online;

public class OnlineSettingsTests
{
    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    [InlineData("rooms.example:6000", "rooms.example", 6000)]
    [InlineData("[::1]:7000", "::1", 7000)]
    public void A_room_server_endpoint_is_read_as_host_and_port(string text, string host, int port)
    {
        // The brackets around an IPv6 host only keep its colons apart from the port's, so
        // "[::1]:7000" yields "::1" and 7000.
        Assert.Equal((host, port), RoomServiceSettings.ParseEndpoint(text));
        var o = LaunchOptions.Parse(["--online", "--room-server", text]);
        Assert.True(o.Online && o.QuickMatch);
        Assert.Equal((host, port), o.RoomServer);
        var services = new GameServices();
        // The settings passed in hold the defaults, so the rows with ports 6000 and 7000 show that
        // the option overrides them on the way into the services.
        GameBoot.Equip(services, o, new GameSettings(), Path.GetTempPath(), new RecordingHost(), _ => null);
        Assert.Equal((host, port), (services.Settings.RoomService.Address, services.Settings.RoomService.Port));
    }

    /// <summary>
    /// One row for each way to fail: no port, an empty port, an empty host, a port above 65535 and
    /// a port that is no number. The message must name the option so that the player knows which
    /// argument to correct.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData("host:")]
    [InlineData(":5055")]
    [InlineData("host:70000")]
    [InlineData("host:port")]
    public void A_bad_room_server_endpoint_is_refused_with_a_clear_message(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--room-server", text]));
        Assert.Contains("--room-server", e.Message);
    }

    [Fact]
    public void The_settings_file_keeps_the_room_service_and_a_file_without_it_gets_the_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("hideaway-settings-").FullName;
        var log = new MemoryLog();
        // The directory starts empty, so this load both returns the defaults and writes them to
        // disk, which the file check below relies on.
        var first = GameSettings.Load(dir, log);
        Assert.Equal(("127.0.0.1", 5055, "hideaway", GameVersion.Current), (first.RoomService.Address, first.RoomService.Port, first.RoomService.AppId, first.RoomService.EffectiveAppVersion));
        Assert.Contains("\"roomService\"", File.ReadAllText(Path.Combine(dir, GameSettings.FileName)));

        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ \"promotionServer\": \"https://promo.example\" }");
        Assert.Equal(5055, GameSettings.Load(dir, log).RoomService.Port);
        // Defaults fill in property by property: the object names an address and a port only, and
        // the app id still comes out as "hideaway".
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ \"roomService\": { \"address\": \"10.0.0.5\", \"port\": 6001 } }");
        var edited = GameSettings.Load(dir, log).RoomService;
        Assert.Equal(("10.0.0.5", 6001, "hideaway"), (edited.Address, edited.Port, edited.AppId));
    }

    [Fact]
    public void The_defaults_are_written_as_the_serializer_writes_them_and_read_back_as_the_defaults()
    {
        // DefaultsText has to match the serializer's output character for character, so a setting
        // that is added, renamed or reordered must change in both places.
        var serialized = System.Text.Json.JsonSerializer.Serialize(new GameSettings(), GameSettingsJson.Default.GameSettings);
        Assert.Equal(serialized, GameSettings.DefaultsText);
        var dir = Directory.CreateTempSubdirectory("hideaway-settings-").FullName;
        GameSettings.Load(dir, new MemoryLog());
        Assert.Equal(serialized, File.ReadAllText(Path.Combine(dir, GameSettings.FileName)));
        var parsed = System.Text.Json.JsonSerializer.Deserialize(serialized, GameSettingsJson.Default.GameSettings)!;
        // Comparing serialized text covers every serialized property without needing equality on
        // the settings type.
        Assert.Equal(serialized, System.Text.Json.JsonSerializer.Serialize(parsed, GameSettingsJson.Default.GameSettings));
        Assert.Equal(serialized, System.Text.Json.JsonSerializer.Serialize(GameSettings.Load(dir, new MemoryLog()), GameSettingsJson.Default.GameSettings));
    }

    [Fact]
    public void The_room_service_checks_this_release_unless_the_file_names_another_version()
    {
        // One value for the game, the client library and the server: releases that differ refuse each other.
        Assert.Equal(GameVersion.Current, Hideaway.Rooms.ReleaseVersion.Current);
        Assert.Equal(GameVersion.Current, new Hideaway.Rooms.Server.ServerSettings().AppVersion);
        var dir = Directory.CreateTempSubdirectory("hideaway-settings-").FullName;
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ \"roomService\": { \"appVersion\": \"0.9.0\" } }");
        Assert.Equal("0.9.0", GameSettings.Load(dir, new MemoryLog()).RoomService.EffectiveAppVersion);
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("localhost", true)]
    [InlineData("::1", true)]
    [InlineData("192.0.2.10", false)]
    [InlineData("rooms.example", false)]
    public void Only_an_address_of_this_machine_gets_an_embedded_server(string address, bool local)
    {
        Assert.Equal(local, EmbeddedRoomServer.IsThisMachine(address));
    }
}

/// <summary>
/// The starter and the running server are static, so this class shares a collection with other
/// tests, and xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class EmbeddedServerTests
{
    private sealed class FakeServer : IRunningRoomServer
    {
        /// <summary>
        /// Differs from the default 5055, so the log line ending in 6100 shows that the port is
        /// read from the running server and not from the settings.
        /// </summary>
        public int Port => 6100;
        public int ClientCount => 0;
        public bool Stopped;
        public void Stop(bool graceful) => Stopped = true;
    }

    [Fact]
    public void The_game_serves_itself_through_the_starter_it_was_given_once_and_only_on_this_machine()
    {
        var was = EmbeddedRoomServer.Starter;
        var starts = 0;
        var server = new FakeServer();
        var served = false;
        try
        {
            var log = new MemoryLog();
            // Without a starter even an address of this machine gets no server, and the call
            // answers false.
            EmbeddedRoomServer.Starter = null;
            Assert.False(EmbeddedRoomServer.EnsureFor(new RoomServiceSettings(), log));

            // The lambda reads the captured flag at each call, so setting it later makes the same
            // starter fail as if the port were taken.
            EmbeddedRoomServer.Starter = (s, lines) =>
            {
                starts++;
                lines("up");
                if (served) throw new System.Net.Sockets.SocketException();
                return server;
            };
            Assert.False(EmbeddedRoomServer.EnsureFor(new RoomServiceSettings { Address = "192.0.2.10" }, log));
            Assert.Equal(0, starts);

            Assert.True(EmbeddedRoomServer.EnsureFor(new RoomServiceSettings(), log));
            // A server is already running, so this call answers true without calling the starter
            // again.
            Assert.True(EmbeddedRoomServer.EnsureFor(new RoomServiceSettings(), log));
            Assert.Equal(1, starts);
            Assert.Same(server, EmbeddedRoomServer.Running);
            Assert.True(log.Contains("room server: up"));
            Assert.True(log.Contains("this game runs a room server on 0.0.0.0:6100"));

            // Stopping also clears the running server; otherwise the next call would find one and
            // never reach the failing starter.
            EmbeddedRoomServer.Stop();
            Assert.True(server.Stopped);
            Assert.Null(EmbeddedRoomServer.Running);

            // someone else took the port meanwhile: the game joins theirs
            served = true;
            // The socket exception is caught inside and becomes false plus a log line, leaving no
            // running server behind.
            Assert.False(EmbeddedRoomServer.EnsureFor(new RoomServiceSettings(), log));
            Assert.True(log.Contains("127.0.0.1:5055 is already served on this machine"));
            Assert.Null(EmbeddedRoomServer.Running);
        }
        finally
        {
            // Stops whatever a failed assertion may have left running, then restores the starter,
            // so that no static state leaks into other tests.
            EmbeddedRoomServer.Stop();
            EmbeddedRoomServer.Starter = was;
        }
    }
}

public class FallbackNoticeTests
{
    [Fact]
    public void An_offline_match_after_a_failed_online_attempt_says_why_once()
    {
        // These services must be current before the notice is raised, and both matches below
        // receive the same instance, so a notice that was not used up would show again in the
        // second.
        var services = GameServices.UseHere(new GameServices());
        FallbackNotice.NobodyCame();
        using (var m = MatchFixture.Start(MatchFixture.Civilian, 0, services: services))
        {
            var hints = m.Ui.Entity.GetInTree<MatchHints>()!;
            Assert.Contains("Nobody came", hints.CurrentNotice);
            Assert.Equal(hints.CurrentNotice, hints.Hint);
            // Seven seconds of game time outlast the notice.
            m.World.RunFor(7);
            Assert.Null(hints.CurrentNotice);
        }
        using var again = MatchFixture.Start(MatchFixture.Civilian, 0, services: services);
        Assert.Null(again.Ui.Entity.GetInTree<MatchHints>()!.CurrentNotice);
    }
}

public class RoleSteeringTests
{
    /// <summary>
    /// The defaults describe a room still waiting: open, not removed, one player of two. Each test
    /// room changes just what should rule it out.
    /// </summary>
    private static Hideaway.Rooms.RoomInfo Room(string name, int member, int players = 1, bool open = true, bool removed = false, int map = 0) =>
        new(name, players, 2, open, new Dictionary<string, int> { ["Member"] = member, ["Map"] = map }, removed);

    /// <summary>
    /// With member 1, rooms a, b, c and e hold role 0 and only d holds role 1. The first three are
    /// passed over and d comes before e, so button 1 closes and button 0 stays open.
    /// </summary>
    [Theory]
    [InlineData(1, 1)] // a civilian waits: the civilian button goes, the killer button stays
    [InlineData(0, 0)]
    public void The_role_buttons_follow_the_first_room_still_waiting_for_a_player(int member, int taken)
    {
        using var m = new Frontend.MenuFixture();
        var buttons = m.Ui.IdentityUi.IdentityBtnS;
        // Closed, full and removed rooms are playing or gone; they come first in the listing and are passed over.
        m.Ui.launcher.OnRoomListChanged([Room("a", 1 - member, open: false), Room("b", 1 - member, players: 2),
            Room("c", 1 - member, removed: true), Room("d", member, map: 2), Room("e", 1 - member)]);
        Assert.False(buttons[taken].Interactable);
        Assert.True(buttons[1 - taken].Interactable);

        // The dimmed card says why and what to do instead; the open one says nothing.
        var reasons = m.Ui.IdentityUi.TakenReasons;
        var why = reasons[taken];
        // The text's parent is what gets switched on and off, so visibility is checked there and
        // not on the text itself.
        Assert.True(why.Placement.Parent!.Entity.IsOn);
        Assert.False(reasons[1 - taken].Placement.Parent!.Entity.IsOn);
        var role = taken == 0 ? "butcher" : "civilian";
        Assert.StartsWith($"A {role} is already", why.Text);
        // Room d was listed with map 2, so the reason must name that map.
        Assert.Contains(MenuArt.MapName(2, false), why.Text);
        Assert.Contains($"play the {(taken == 0 ? "civilian" : "butcher")}", why.Text);

        // The room went (taken or left): both cards open again, with no reason left on either.
        m.Ui.launcher.OnRoomListChanged([Room("d", member, removed: true), Room("f", 1 - member, map: 1)]);
        // With d removed, f is the first room still waiting and holds the opposite role, so the
        // reason changes sides: for member 1, card 1 opens again and card 0 now shows one.
        Assert.True(buttons[taken].Interactable);
        Assert.False(why.Placement.Parent!.Entity.IsOn);
        Assert.True(reasons[1 - taken].Placement.Parent!.Entity.IsOn);
    }

    [Fact]
    public void No_waiting_room_or_one_without_the_role_property_leaves_the_buttons_alone()
    {
        using var m = new Frontend.MenuFixture();
        var buttons = m.Ui.IdentityUi.IdentityBtnS;
        m.Ui.launcher.OnRoomListChanged([]);
        // This room is open with one player of two, so only the absent "Member" entry keeps it
        // from closing a button.
        m.Ui.launcher.OnRoomListChanged([new Hideaway.Rooms.RoomInfo("x", 1, 2, true, new Dictionary<string, int> { ["Map"] = 1 }, false)]);
        Assert.True(buttons[0].Interactable && buttons[1].Interactable);
    }
}
