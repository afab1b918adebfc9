/*
 * Sells maps and characters for gold, with the profile as the record of what is owned. Switching
 * the shop on opens the map tab; each tab method shows its own list, hides the other and redraws
 * its items from the profile. A purchase checks the gold, takes the price, stores the unlock flag
 * and redraws, so the component keeps no copy of what is owned.
 */
using System.Globalization;

namespace Hideaway.Game.Frontend;

/// <summary>One map on sale.</summary>
public class MapItme
{
    public int Gold;
    public UiButton button = null!;
    public UiImage MapBg = null!;
    public UiText Text = null!;
    public Entity Suo = null!;
}

/// <summary>One character on sale; the first child of its button holds the character's picture.</summary>
public class MemberItme
{
    public int Gold;
    public UiButton button = null!;
    public UiText Text = null!;
    public Entity Suo = null!;
}

/// <summary>The shop: maps 1 to 4 and characters 11 to 16 for gold, behind two tabs.</summary>
public class ShopUi : Component
{
    /// <summary>
    /// MapYes and MapNo are indexed like mapItme, so each needs at least as many entries as there
    /// are maps on sale.
    /// </summary>
    public List<Sprite?> MapYes = new();
    public List<Sprite?> MapNo = new();
    public UiImage MapImage = null!;
    public UiImage MenberImage = null!;
    /// <summary>Entry i sells map i + 1.</summary>
    public List<MapItme> mapItme = new();
    /// <summary>Entry i sells character i + 11.</summary>
    public List<MemberItme> members = new();
    public Entity MapListObj = null!;
    public Entity MenberListObj = null!;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color Silhouette = new(0, 0, 0, 0.6f);

    protected override void OnSwitchOn()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.ShopScene);
        AdvertDirector.showControlAds();
        // Each opening starts on the map tab, even if the characters were showing last.
        OnMapObj();
    }

    public void OnMapObj()
    {
        MapImage.Color = Color.White;
        MenberImage.Color = Grey;
        MapListObj.SetOn(true);
        MenberListObj.SetOn(false);
        MapUpdate();
    }

    public void OnMenberObj()
    {
        MapImage.Color = Grey;
        MenberImage.Color = Color.White;
        MenberListObj.SetOn(true);
        MapListObj.SetOn(false);
        MenberUpdate();
    }

    public void MapUpdate()
    {
        for (var i = 0; i < mapItme.Count; i++)
        {
            var item = mapItme[i];
            var unlocked = ProfileValues.GetInt(ProfileKeys.Map(i + 1)) != 0;
            item.MapBg.Sprite = unlocked ? MapYes[i] : MapNo[i];
            item.button.Interactable = !unlocked;
            item.Suo.SetOn(!unlocked);
            item.Text.Text = item.Gold.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void MenberUpdate()
    {
        for (var i = 0; i < members.Count; i++)
        {
            var item = members[i];
            var unlocked = ProfileValues.GetInt(ProfileKeys.Member(i + ProfileKeys.FirstLockableMember)) != 0;
            item.button.Interactable = !unlocked;
            // With no child on the button, or no image on the first child, picture stays null:
            // only the tint is skipped and the lock is still updated.
            var picture = item.button.Placement.Children.Count > 0 ? item.button.Placement.Children[0].Entity.Get<UiImage>() : null;
            if (picture != null) picture.Color = unlocked ? Color.White : Silhouette;
            item.Suo.SetOn(!unlocked);
        }
    }

    public void BuyMapOn(int BuyID)
    {
        // BuyID is the map number, so 1 reads entry 0; 0 or a number past the list throws here,
        // before gold is taken.
        var item = mapItme[BuyID - 1];
        // Only less gold than the price is refused, without a message: 299 cannot buy a map priced
        // 300, 300 can.
        if (ProfileValues.GetInt(ProfileKeys.Gold, ProfileKeys.GoldDefault) < item.Gold) return;
        ProfileKeys.AddGold(ProfileValues.Store, -item.Gold);
        ProfileValues.SetInt(ProfileKeys.Map(BuyID), 1);
        MainUi._Instance?.GoldTexgUpadte();
        MapUpdate();
    }

    public void BuyMemberOn(int BuyID)
    {
        var item = members[BuyID - ProfileKeys.FirstLockableMember];
        if (ProfileValues.GetInt(ProfileKeys.Gold, ProfileKeys.GoldDefault) < item.Gold) return;
        ProfileKeys.AddGold(ProfileValues.Store, -item.Gold);
        ProfileValues.SetInt(ProfileKeys.Member(BuyID), 1);
        MainUi._Instance?.GoldTexgUpadte();
        // Has to follow the stored flag, which it reads back to switch the button off and show the
        // picture in full colour.
        MenberUpdate();
    }

    public void ShopReturn()
    {
        Entity.SetOn(false);
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.MenuScene);
        AdvertDirector.showControlAds();
    }
}
