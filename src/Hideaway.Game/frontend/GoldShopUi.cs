using System.Globalization;

namespace Hideaway.Game.Frontend;

/// <summary>One gold pack of the gold shop.</summary>
public struct GoldData
{
    public UiText Text;
    public int value;
}

/// <summary>The gold shop; its first pack is paid for by watching a rewarded advert.</summary>
public class GoldShopUi : Component
{
    public List<GoldData> goldDatas = new();

    protected override void OnSwitchOn()
    {
        foreach (var pack in goldDatas) pack.Text.Text = pack.value.ToString(CultureInfo.InvariantCulture);
    }

    public void GoldBuy(int GoldID)
    {
        if (GoldID != 0) return;
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.DoubleCoinBtn);
        AdvertDirector._instance?.ShowRewardedAd();
    }
}
