using System.Globalization;

namespace Hideaway.Game;

/// <summary>The main menu: gold, one- and two-player buttons, shop, gold shop and share.</summary>
public class MainUi : Component
{
    public static MainUi? _Instance { get => _InstanceOfWorld.Value; set => _InstanceOfWorld.Value = value; }
    private static readonly PerWorld<MainUi?> _InstanceOfWorld = new();

    public GameObject Loging = null!;
    public UiText GoldText = null!;
    public string GameMode = "single";

    protected override void Awake() => _Instance = this;

    protected override void OnEnable()
    {
        GoldTexgUpadte();
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.MenuScene);
        AdvertTiming.Release();
        AdvertDirector.showInterstitial();
    }

    public void GoldTexgUpadte() =>
        GoldText.Text = ProfileValues.GetInt(ProfileKeys.Gold, ProfileKeys.GoldDefault).ToString(CultureInfo.InvariantCulture);

    public void OneGameBtnOn()
    {
        FriendPlay.Current.End();
        UIContorll.ThisIdentityID = 1;
        GameObject.SetActive(false);
        UIContorll.Instance!.MemberUi.GameObject.SetActive(true);
    }

    public void TwoGameBtnOn()
    {
        FriendPlay.Current.End();
        if (GameMode.Contains("multiple", StringComparison.Ordinal))
        {
            Loging.SetActive(true);
            UIContorll.Instance!.launcher.Join();
            return;
        }
        GameObject.SetActive(false);
        UIContorll.Instance!.IdentityUi.GameObject.SetActive(true);
    }

    /// <summary>"Play with a friend": the panel where a code is made or typed in.</summary>
    public void FriendBtnOn() => UIContorll.Instance!.friendUi.GameObject.SetActive(true);

    public bool OnlineOffered => GameMode.Contains("multiple", StringComparison.Ordinal);

    public void OffTwoGameBtnOn()
    {
        FriendPlay.Current.End();
        GameObject.SetActive(false);
        UIContorll.Instance!.IdentityUi.GameObject.SetActive(true);
    }

    public void ShopBtnOn() => UIContorll.Instance!.shopUi.GameObject.SetActive(true);

    public void GoldShopBtnOn() => UIContorll.Instance!.GoldShopUi.GameObject.SetActive(true);

    /// <summary>The name in the top bar (or F2): the name entry, holding the current name.</summary>
    public void RenameBtn() => UIContorll.Instance!.nameUi.GameObject.SetActive(true);

    /// <summary>The host sets the menu mode; "multiple" enables online play.</summary>
    public void SendGameMode(string gamemode) => GameMode = gamemode;

    public void ShareBtn()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.PauseScene);
        AdvertDirector.showInterstitial();
    }

    protected override void Update()
    {
        if (World.Input.BackKeyPressed) SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.ExitBtn);
    }
}
