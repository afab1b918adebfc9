using System.Collections;

namespace Hideaway.Game;

/// <summary>The waiting room of an online match: both heads and a 30-second countdown that falls back
/// to an offline match when no second player comes.</summary>
public class AwaitUi : Component
{
    public List<Sprite?> TimeSprites = new();
    public UiImage Time0 = null!;
    public UiImage Time1 = null!;
    public UiImage KillHead = null!;
    public UiImage MemberHead = null!;
    public List<Sprite?> MemberHeadSprList = new();

    private int time = 30;

    public new int Time
    {
        get => time;
        set
        {
            time = value;
            if (value == 1) FallBackOffline();
        }
    }

    protected override void OnEnable()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.SelectLevelScene);
        AdvertTiming.HoldForOnlinePlay();
        AdvertDirector.showControlAds();
        StartCoroutine("MemuIeTime", MemuIeTime());
        UpdateHeadOn();
    }

    protected override void OnDisable()
    {
        time = 30;
        StopCoroutine("MemuIeTime");
    }

    public void UpdateHeadOn()
    {
        if (UIContorll.ThisIdentityID != 0)
        {
            MemberHead.Sprite = MemberHeadSprList[UIContorll.ThisMemberID];
            KillHead.Sprite = MemberHeadSprList[18];
        }
        else
        {
            KillHead.Sprite = MemberHeadSprList[17];
            MemberHead.Sprite = MemberHeadSprList[18];
        }
    }

    private IEnumerator MemuIeTime()
    {
        for (var i = 0; i <= 30; i++)
        {
            Time = 30 - i;
            Time0.Sprite = TimeSprites[time / 10];
            Time1.Sprite = TimeSprites[time % 10];
            yield return new WaitForSecondsRealtime(1);
        }
    }

    private void FallBackOffline()
    {
        var service = Connectivity.Service;
        if (service.InRoom) service.LeaveRoom();
        if (service.InLobby) service.LeaveLobby();
        service.Disconnect();
        FallbackNotice.NobodyCame();
        World.Scenes.LoadSceneAsync(OfflineScene.Name);
    }
}
