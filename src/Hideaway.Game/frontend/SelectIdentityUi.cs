namespace Hideaway.Game;

/// <summary>The role choice: butcher (0) or civilian (1).</summary>
public class SelectIdentityUi : Component
{
    public List<UiButton> IdentityBtnS = new();

    protected override void OnEnable()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.OptionScene);
        AdvertDirector.showControlAds();
    }

    public void IdentityYes(int ID)
    {
        UIContorll.ThisIdentityID = ID;
        GameObject.SetActive(false);
        var ui = UIContorll.Instance!;
        if (ID == 1) ui.MemberUi.GameObject.SetActive(true);
        else if (ID == 0) ui.MapUi.GameObject.SetActive(true);
    }

    /// <summary>Makes the button of role <paramref name="ID"/> unavailable and the other available.</summary>
    public void IdentityBtnOn(int ID)
    {
        var taken = ID != 0 ? 1 : 0;
        IdentityBtnS[taken].Interactable = false;
        IdentityBtnS[1 - taken].Interactable = true;
    }
}
