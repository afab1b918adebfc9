/*
 * Plays both sides of a private game between friends against a fake room service, from the menu
 * buttons down to the launcher's callbacks. xUnit creates a new FriendPlayTests for each case: the
 * constructor puts the fake into the static Connectivity.Service and Dispose puts the previous
 * service back. The fake answers a connection at once but merely records rooms created or joined,
 * so a test sets InRoom or Props and then calls the launcher's callback itself. FriendOptionsTests
 * covers the command-line way into the same kind of game.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Rooms;

namespace Hideaway.Game.Tests.Frontend;

public sealed class FriendPlayTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the service from before
    /// the fake is installed.
    /// </summary>
    private readonly IRoomConnection _previous = Connectivity.Service;
    private readonly FakeRooms _service = new();
    private readonly MenuFixture _m;

    public FriendPlayTests()
    {
        // The name keeps the name entry from opening over the menu, and map 3 is unlocked because
        // a locked map cannot be confirmed.
        _m = new MenuFixture(s => { s.SetString(ProfileKeys.Name, "Ann"); s.SetInt(ProfileKeys.Map(3), 1); });
        Connectivity.Service = _service;
        _m.Main.SendGameMode("multiple");
    }

    public void Dispose()
    {
        Connectivity.Service = _previous;
        _m.Dispose();
    }

    /// <summary>
    /// Reading drops spaces and hyphens and raises the case, so " k7q-xm " becomes K7QXM. What
    /// remains must be exactly five characters from the alphabet, otherwise the result is null.
    /// </summary>
    [Theory]
    [InlineData("K7QXM", "K7QXM")]
    [InlineData(" k7q-xm ", "K7QXM")]
    [InlineData("k7 qx m", "K7QXM")]
    [InlineData("K7QX", null)]
    [InlineData("K7QXM2", null)]
    [InlineData("K0QXM", null)] // no 0, O, 1, I or L: they look like each other
    [InlineData("KOQXM", null)]
    [InlineData("K1QXM", null)]
    [InlineData("KLQXM", null)]
    [InlineData("", null)]
    public void A_typed_or_pasted_code_is_read_whatever_its_case_and_spacing(string typed, string? code) =>
        Assert.Equal(code, FriendCode.Read(typed));

    [Fact]
    public void New_codes_use_only_the_alphabet_and_do_not_repeat()
    {
        var codes = Enumerable.Range(0, 2000).Select(_ => FriendCode.New()).ToList();
        // A new code must survive its own reader unchanged, which ties the generator to the rules
        // for typed codes.
        Assert.All(codes, c => Assert.Equal(c, FriendCode.Read(c)));
        // Codes are random, so a few repeats are tolerated: up to nine among 2000 still pass.
        Assert.True(codes.Distinct().Count() > 1990);
        // The 2000 codes hold 10,000 characters, plenty for each symbol of the alphabet to turn
        // up.
        Assert.Equal(FriendCode.Alphabet.Length, codes.SelectMany(c => c).Distinct().Count());
    }

    /// <summary>The host picks the butcher on map 3 and gets a private room.</summary>
    private (AwaitUi Room, string Code) HostOnMap3()
    {
        _m.Press("FriendGame");
        Assert.True(_m.Shows(_m.Ui.friendUi));
        _m.Press("host");
        Assert.True(_m.Shows(_m.Ui.IdentityUi));
        _m.Press("killer");
        // The fixture starts the map choice at 0, so three steps forward reach map 3.
        for (var i = 0; i < 3; i++) _m.Ui.MapUi.SelectMapOn(1);
        _m.Press("play");
        // Assert.Single also returns the one element, which is taken apart into the code and the
        // room properties.
        var (code, props) = Assert.Single(_service.Created);
        Assert.Equal(code, FriendCode.Read(code));
        // Member carries the host's role, here 0 for the killer. The guest later takes the other
        // one.
        Assert.Equal(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 3 }, props);
        Assert.Empty(_service.Joined);
        // The fake does not report a created room by itself. InRoom is set before the callback so
        // that the launcher finds the service already in the room.
        _service.InRoom = true;
        _m.Ui.launcher.OnInRoom();
        _m.Frames();
        Assert.True(_m.Shows(_m.Ui.awaitUi));
        return (_m.Ui.awaitUi, code);
    }

    [Fact]
    public void The_host_gets_a_private_room_whose_code_shows_large_is_copied_and_waits_five_minutes()
    {
        var clipboard = new MemoryClipboard();
        // Set before the room opens, because the room's copy line already depends on whether there
        // is a clipboard when it first shows.
        _m.World.Clipboard = clipboard;
        var (room, code) = HostOnMap3();
        Assert.Equal(code, room.CodeButton!.Label);
        Assert.True(room.FriendGroup!.IsOnInTree);
        Assert.False(room.Others.Entity.IsOnInTree); // nobody else's room matters
        Assert.Contains("within 5 minutes", room.WaitsFor.Text);

        // Control stays down across the frame that Key steps, and is released afterwards so that
        // it does not alter later keys.
        _m.World.Input.KeyDown(Key.Control);
        _m.Key(Key.C);
        _m.World.Input.KeyUp(Key.Control);
        Assert.Equal(code, clipboard.Held);
        Assert.StartsWith($"Copied {code}", room.CopyLine!.Text);
        // Cleared so that the next check can pass only if the button copies the code again.
        clipboard.Held = null;
        _m.Press("code", room);
        Assert.Equal(code, clipboard.Held);

        _m.Seconds(40); // past the half minute a stranger gets
        Assert.Equal(MainScene.Name, _m.ActiveScene);
        // Five minutes are 300 seconds; less 40 that leaves 260, shown as 4:20.
        Assert.Equal("4:20", room.FriendClock!.Text);
        _m.Key(Key.Escape);
        Assert.Equal(1, _service.Left);
        Assert.True(_m.Shows(_m.Ui.MapUi));
    }

    [Fact]
    public void Without_a_clipboard_the_host_is_told_to_read_the_code_out()
    {
        var (room, _) = HostOnMap3();
        Assert.StartsWith("No clipboard here", room.CopyLine!.Text);
        // Press fails if the button is hidden or does not fire, so the button must stay usable
        // without a clipboard.
        _m.Press("code", room);
        Assert.StartsWith("No clipboard here", room.CopyLine!.Text);
    }

    [Fact]
    public void A_code_that_another_room_has_is_drawn_again()
    {
        HostOnMap3();
        // Delivers the refusal by hand. The launcher is expected to answer with a second room
        // under a new code, without the host doing anything.
        _m.Ui.launcher.OnRoomNotCreated(FailureCode.RoomNameTaken, "exists");
        Assert.Equal(2, _service.Created.Count);
        Assert.NotEqual(_service.Created[0].Name, _service.Created[1].Name);
    }

    [Fact]
    public void Typing_a_code_goes_to_the_box_and_Enter_there_joins()
    {
        _m.Press("FriendGame");
        // One frame per character, as with real typing. The box has no focus when the panel opens,
        // so the first character must both focus it and be kept.
        foreach (var c in "k7qxm") { _m.World.Input.Type(c.ToString()); _m.Frames(); }
        // The box keeps the text as typed; it becomes upper case on the way to the service.
        Assert.Equal("k7qxm", _m.Ui.friendUi.codeInput.Text);
        _m.Key(Key.Enter);
        Assert.Equal(["K7QXM"], _service.Joined);
    }

    /// <summary>
    /// Sets the text directly and so bypasses focus and key handling, which have their own tests.
    /// </summary>
    private void TypeAndJoin(string typed)
    {
        _m.Press("FriendGame");
        _m.Ui.friendUi.codeInput.Text = typed;
        _m.Press("join");
    }

    [Fact]
    public void The_guest_pastes_the_code_takes_the_other_role_and_the_hosts_map()
    {
        _m.World.Clipboard = new MemoryClipboard { Held = " k7q-xm" };
        _m.Press("FriendGame");
        var box = _m.Ui.friendUi.codeInput;
        Assert.False(box.IsFocused); // so that 1 and Esc work as keys
        _m.World.Input.KeyDown(Key.Control);
        _m.Key(Key.V);
        _m.World.Input.KeyUp(Key.Control);
        _m.Frames();
        Assert.True(box.IsFocused);
        // Pasting removes the leading space but leaves case and hyphen alone. Those are dealt with
        // when the code is joined.
        Assert.Equal("k7q-xm", box.Text);
        _m.Press("join");
        Assert.Equal(["K7QXM"], _service.Joined);
        Assert.Empty(_service.Created);

        // The guest learns role and map from the room, so the properties must be there before
        // OnInRoom. Member 1 means the host is a civilian, which leaves role 0 for the guest.
        _service.Props = new() { ["Member"] = 1, ["Map"] = 3 };
        _service.InRoom = true;
        _m.Ui.launcher.OnInRoom();
        _m.Frames();
        Assert.Equal((0, 3), (UIContorll.ThisIdentityID, UIContorll.ThisMapID));
        Assert.False(_m.Shows(_m.Ui.friendUi));
        Assert.True(_m.Shows(_m.Ui.awaitUi));
        Assert.Equal("Joining your friend's game…", _m.Ui.awaitUi.WaitsFor.Text);
    }

    [Theory]
    [InlineData(FailureCode.NoSuchRoom, "No game has the code K7QXM.")]
    [InlineData(FailureCode.RoomEnded, "The game with the code K7QXM has ended.")]
    [InlineData(FailureCode.RoomFull, "The game with the code K7QXM already has two players.")]
    [InlineData(FailureCode.RoomClosed, "The game with the code K7QXM is already being played.")]
    [InlineData(FailureCode.TooManyWrongNames, "Too many wrong codes")]
    public void A_code_that_leads_nowhere_says_why_in_one_line_and_the_guest_may_try_again(short error, string line)
    {
        TypeAndJoin("k7qxm");
        _m.Ui.launcher.OnRoomNotJoined(error, "");
        _m.Frames();
        var status = _m.Ui.friendUi.status.Text;
        Assert.StartsWith(line, status);
        Assert.DoesNotContain("\n", status);
        Assert.True(_m.Shows(_m.Ui.friendUi));
        // The box still holds the code, so pressing again must send a second request.
        _m.Press("join");
        Assert.Equal(2, _service.Joined.Count);
    }

    [Fact]
    public void What_is_not_a_code_is_not_sent_and_a_service_that_never_answers_keeps_the_guest_at_the_code()
    {
        // Five letters long, but L and O are not in the alphabet, so it is turned down before any
        // request.
        TypeAndJoin("hello");
        Assert.StartsWith("That is not a code", _m.Ui.friendUi.status.Text);
        Assert.Empty(_service.Joined);

        // With Answers false, Connect leaves the service unconnected and calls nothing back. The
        // test then reports the timeout itself.
        _service.Answers = false;
        _m.Ui.friendUi.codeInput.Text = "K7QXM";
        _m.Press("join");
        _m.Ui.launcher.OnDisconnected(DisconnectCause.ServerTimeout);
        _m.Frames();
        Assert.StartsWith("No room service answered", _m.Ui.friendUi.status.Text);
        Assert.True(_m.Shows(_m.Ui.friendUi));
        Assert.False(_m.Shows(_m.Ui.IdentityUi)); // not sent on to an offline match
    }

    private sealed class FakeRooms : IRoomConnection
    {
        public bool Answers = true;
        public int Left;
        /// <summary>
        /// Keeps the dictionary it was given, not a copy, so a later change by the caller would
        /// show up here.
        /// </summary>
        public readonly List<(string Name, IReadOnlyDictionary<string, int> Props)> Created = new();
        public readonly List<string> Joined = new();
        public Dictionary<string, int> Props = new();
        private bool _connected;
        public bool IsConnected => _connected;
        public bool InRoom { get; set; }
        public bool InLobby => false;
        /// <summary>
        /// Calls back before returning, with IsConnected already true, so the launcher can go on to
        /// create or join a room within the same call.
        /// </summary>
        public void Connect(Launcher launcher)
        {
            _connected = Answers;
            if (Answers) launcher.OnConnected();
        }
        public void JoinAnyRoom(IReadOnlyDictionary<string, int> expected, int maxPlayers) { }
        public void LeaveRoom() { Left++; InRoom = false; }
        public void LeaveLobby() { }
        public void Disconnect() => _connected = false;
        public void CreatePrivateRoom(string name, IReadOnlyDictionary<string, int> properties) => Created.Add((name, properties));
        public void JoinNamedRoom(string name) => Joined.Add(name);
        public IReadOnlyDictionary<string, int> RoomProperties => Props;
    }
}

/// <summary>
/// Checks that either friend option by itself also turns on online play and quick match, and that
/// bad or conflicting arguments are refused with an ArgumentException.
/// </summary>
public class FriendOptionsTests
{
    [Theory]
    [InlineData(new[] { "--host-friend", "--role", "killer" }, true, null, null)]
    [InlineData(new[] { "--friend-code", "k7q-xm" }, false, "K7QXM", null)]
    [InlineData(new[] { "--friend-code", "K0QXM" }, false, null, "--friend-code takes a code of 5 letters and digits")]
    [InlineData(new[] { "--friend-code" }, false, null, "--friend-code needs a value")]
    [InlineData(new[] { "--host-friend", "--friend-code", "K7QXM" }, false, null, "give one of them")]
    public void The_two_sides_of_a_game_between_friends_from_the_command_line_are_online_quick_matches(string[] args, bool host, string? code, string? error)
    {
        if (error != null)
        {
            // Looks for a part of the message, so the wording around it may change.
            Assert.Contains(error, Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args)).Message);
            return;
        }
        var o = LaunchOptions.Parse(args);
        Assert.Equal((host, code, true, true), (o.HostFriend, o.FriendCode, o.Online, o.QuickMatch));
    }
}
