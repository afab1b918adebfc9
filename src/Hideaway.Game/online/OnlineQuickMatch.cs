namespace Hideaway.Game.Online;

/// <summary>A quick match through matchmaking: presses the two-player button and confirms the map with the
/// command line's role, character and map standing for the player's choices in the panels.</summary>
public sealed class OnlineQuickMatch : Component
{
    public int Role = 1;
    public int Character;
    public int Map;
    public bool Autoplay;
    public bool ToFinale;
    /// <summary>How many times faster than real time the match's clock runs (--speed).</summary>
    public float Speed = 1;
    /// <summary>Which side of a game between friends the command line asked for, and the guest's code.</summary>
    public FriendSide Friend;
    public string? FriendCode;
    private int _step;

    /// <summary>The host's private room exists: its code.</summary>
    public event Action<string>? FriendCodeReady;
    /// <summary>The guest's code led nowhere: the line saying why.</summary>
    public event Action<string>? GaveUp;

    /// <summary>The quick match of this run, if it is online.</summary>
    public static OnlineQuickMatch? Instance { get => InstanceOfWorld.Value; set => InstanceOfWorld.Value = value; }
    private static readonly PerWorld<OnlineQuickMatch?> InstanceOfWorld = new();

    protected override void OnCreate() => Instance = this;

    private bool _quitting;

    /// <summary>Two seconds on, presses the closing panel's return button, and quits once the menu is back. Two seconds
    /// of real time at any --speed: the other device may still be playing the last moments of the match, a link's
    /// delay behind, and leaving would end its match as "the other player left".</summary>
    public void QuitSoon() => CallLater(nameof(ReturnAndQuit), 2f * Math.Max(1f, Speed));

    public void ReturnAndQuit()
    {
        _quitting = true;
        if (MulGameControll.Instance.Alive()) MulGameControll.Instance!.MulGameui.closeUi.ReturnMenu();
        else if (OfflineGameControll.Instance.Alive()) OfflineGameControll.Instance!.MulGameui.closeUi.ReturnMenu();
        else World.Quit();
    }

    /// <summary>Raised with the report of the match this run played (online or after a fall-back).</summary>
    public event Action<string>? Reported;

    public static OnlineQuickMatch Start(World world, LaunchOptions o)
    {
        var host = world.CreateEntity("OnlineQuickMatch");
        world.Scenes.KeepAcrossScenes(host);
        var q = host.Attach<OnlineQuickMatch>();
        q.Role = UIContorll.ThisIdentityID;
        q.Character = UIContorll.ThisMemberID;
        q.Map = UIContorll.ThisMapID;
        q.Autoplay = o.Autoplay;
        q.ToFinale = o.ToFinale;
        q.Speed = (float)o.Speed;
        q.Friend = o.HostFriend ? FriendSide.Host : o.FriendCode != null ? FriendSide.Guest : FriendSide.None;
        q.FriendCode = o.FriendCode;
        var friend = FriendPlay.Current;
        friend.CodeReady += q.OnFriendRoom;
        friend.Failed += q.OnFriendFailed;
        world.Scenes.Switched += q.OnSceneLoaded;
        MulGameControll.MatchEnded += q.OnlineEnded;
        OfflineGameControll.MatchEnded += q.OfflineEnded;
        world.Scenes.SwitchNow(MainScene.Name);
        return q;
    }

    protected override void OnRemove()
    {
        World.Scenes.Switched -= OnSceneLoaded;
        MulGameControll.MatchEnded -= OnlineEnded;
        OfflineGameControll.MatchEnded -= OfflineEnded;
        FriendPlay.Current.CodeReady -= OnFriendRoom;
        FriendPlay.Current.Failed -= OnFriendFailed;
    }

    private void OnFriendRoom(string code)
    {
        if (Friend == FriendSide.Host) { FriendCodeReady?.Invoke(code); return; }
        // the guest plays the role the host left, on the host's map
        Role = UIContorll.ThisIdentityID;
        Map = UIContorll.ThisMapID;
    }

    private void OnFriendFailed(string line)
    {
        if (Friend == FriendSide.Guest) GaveUp?.Invoke(line);
    }

    protected override void EachFrame()
    {
        var ui = UIContorll.Instance;
        var menu = MainUi._Instance;
        if (!ui.Alive() || !menu.Alive()) return;
        if (_quitting) return;
        switch (_step)
        {
            case 0:
                menu!.SendGameMode("multiple");
                if (Friend == FriendSide.Guest)
                {
                    ui!.launcher.JoinFriend(FriendSide.Guest, FriendCode);
                    _step = 3; // the host starts the match
                    break;
                }
                if (Friend == FriendSide.Host) ui!.launcher.JoinFriend(FriendSide.Host);
                else menu.TwoGameBtnOn();
                _step = 1;
                break;
            case 1:
                // The role choice shows once connected, or after a failed attempt; a search needs the lobby.
                if (!ui!.IdentityUi.Entity.IsOnInTree) return;
                // the host of a friend's room stays out of the lobby
                if (Connectivity.IsConnected && !Connectivity.Service.InLobby && Friend != FriendSide.Host) return;
                UIContorll.ThisIdentityID = Role;
                UIContorll.ThisMemberID = Character;
                ui.IdentityUi.Entity.SetOn(false);
                ui.MapUi.Entity.SetOn(true);
                ui.MapUi.MapId = Map;
                ui.MapUi.UpdateMap();
                ui.MapUi.SearchRoom();
                World.Log.Info($"quick match: {(Friend == FriendSide.Host ? "opening a private room" : "searching online")} as {(Role == 0 ? "killer" : "civilian")} on map {Map}");
                _step = 2;
                break;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_quitting && scene.Name == MainScene.Name)
        {
            World.Log.Info($"quick match: back in the menu, {(Connectivity.IsConnected ? "still connected" : "disconnected")}");
            World.Quit();
            return;
        }
        if (scene.Name is not (MulGameScene.Name or OfflineScene.Name)) return;
        UIContorll.ThisIdentityID = Role;
        UIContorll.ThisMemberID = Character;
        if (!Autoplay) return;
        var bot = World.CreateEntity("Autoplay").Attach<Autoplay>();
        // Spare the main civilian so the match reaches its finale.
        if (ToFinale) bot.Spare = s => s.MyHideMember != null && s.MyHideMember.InsId == MatchConstants.MainSlot;
    }

    private void OnlineEnded(MulGameControll r) => Reported?.Invoke(GameBoot.ReportJson(r, "online", r.WasMaster));

    private void OfflineEnded(OfflineGameControll r) => Reported?.Invoke(GameBoot.ReportJson(r, "offline", false));
}
