/*
 * Answers the main menu's buttons, mostly by switching the panels held by UIContorll on or off.
 * Choices that lead into a game hide the menu, while the shops and the name entry open with it
 * still on. The online path instead waits for Launcher, which leaves the menu when the connection
 * is made, or calls OffTwoGameBtnOn after a time-out or a full service.
 */
using System.Globalization;

namespace Hideaway.Game.Frontend;

/// <summary>The main menu: gold, one- and two-player buttons, shop, gold shop and share.</summary>
public class MainUi : Component
{
    /// <summary>
    /// Kept per world, and null until OnCreate has run in that world.
    /// </summary>
    public static MainUi? _Instance { get => _InstanceOfWorld.Value; set => _InstanceOfWorld.Value = value; }
    private static readonly PerWorld<MainUi?> _InstanceOfWorld = new();

    public Entity Loging = null!;
    public UiText GoldText = null!;
    public string GameMode = "single";

    protected override void OnCreate() => _Instance = this;

    /// <summary>
    /// Runs at each return to the menu, so gold spent or earned elsewhere is read afresh from the
    /// profile.
    /// </summary>
    protected override void OnSwitchOn()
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
        UIContorll.ThisIdentityID = 1;
        Entity.SetOn(false);
        UIContorll.Instance!.MemberUi.Entity.SetOn(true);
    }

    public void TwoGameBtnOn()
    {
        // A case-sensitive substring test: "multiple" anywhere in the mode goes online, while
        // "single" or "Multiple" opens the local role choice.
        if (GameMode.Contains("multiple", StringComparison.Ordinal))
        {
            Loging.SetOn(true);
            UIContorll.Instance!.launcher.Join();
            return;
        }
        Entity.SetOn(false);
        UIContorll.Instance!.IdentityUi.Entity.SetOn(true);
    }

    public void OffTwoGameBtnOn()
    {
        Entity.SetOn(false);
        UIContorll.Instance!.IdentityUi.Entity.SetOn(true);
    }

    public void ShopBtnOn() => UIContorll.Instance!.shopUi.Entity.SetOn(true);

    public void GoldShopBtnOn() => UIContorll.Instance!.GoldShopUi.Entity.SetOn(true);

    /// <summary>The name in the top bar (or F2): the name entry, holding the current name.</summary>
    public void RenameBtn() => UIContorll.Instance!.nameUi.Entity.SetOn(true);

    /// <summary>The host sets the menu mode; "multiple" enables online play.</summary>
    public void SendGameMode(string gamemode) => GameMode = gamemode;

    public void ShareBtn()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.PauseScene);
        AdvertDirector.showInterstitial();
    }

    /// <summary>
    /// The back key only notifies the Android side; nothing here closes the menu.
    /// </summary>
    protected override void EachFrame()
    {
        if (World.Input.BackKeyPressed) SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.ExitBtn);
    }
}
