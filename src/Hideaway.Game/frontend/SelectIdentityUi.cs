namespace Hideaway.Game.Frontend;

/// <summary>The role choice: butcher (0) or civilian (1).</summary>
public class SelectIdentityUi : Component
{
    public List<UiButton> IdentityBtnS = new();
    /// <summary>One band per role card, saying why the card is dimmed.</summary>
    public List<UiText> TakenReasons = new();

    protected override void OnSwitchOn()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.OptionScene);
        AdvertDirector.showControlAds();
    }

    public void IdentityYes(int ID)
    {
        UIContorll.ThisIdentityID = ID;
        Entity.SetOn(false);
        var ui = UIContorll.Instance!;
        if (ID == 1) ui.MemberUi.Entity.SetOn(true);
        else if (ID == 0) ui.MapUi.Entity.SetOn(true);
    }

    /// <summary>Makes the button of role <paramref name="ID"/> unavailable and the other available.</summary>
    public void IdentityBtnOn(int ID)
    {
        var taken = ID != 0 ? 1 : 0;
        IdentityBtnS[taken].Interactable = false;
        IdentityBtnS[1 - taken].Interactable = true;
        for (var i = 0; i < TakenReasons.Count; i++) TakenReasons[i].Placement.Parent!.Entity.SetOn(false);
    }

    /// <summary>Dims the card of the role a waiting room already has and says why on it.</summary>
    public void ExplainTaken(int role, int map)
    {
        var taken = role != 0 ? 1 : 0;
        IdentityBtnOn(taken);
        if (taken >= TakenReasons.Count) return;
        TakenReasons[taken].Text = TakenLine(taken, map);
        TakenReasons[taken].Placement.Parent!.Entity.SetOn(true);
    }

    public static string TakenLine(int role, int map)
    {
        var name = MenuArt.MapName(map, Ui.Chinese);
        return role == 0
            ? Ui.L($"A butcher is already\nwaiting on {name}:\nplay the civilian\nto meet them", $"已有屠夫在\n「{name}」等待：\n选平民去和他对局")
            : Ui.L($"A civilian is already\nwaiting on {name}:\nplay the butcher\nto meet them", $"已有平民在\n「{name}」等待：\n选屠夫去和他对局");
    }
}
