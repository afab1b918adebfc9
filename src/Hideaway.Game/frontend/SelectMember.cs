using System.Globalization;

namespace Hideaway.Game.Frontend;

/// <summary>The character choice: seventeen cards, 11 to 16 locked until bought, and a random pick.</summary>
public class SelectMember : Component
{
    /// <summary>Selection picture per character; its first child is that character's lock overlay.</summary>
    public List<UiImage> images = new();
    public FramePlayer animator = null!;

    protected override void OnSwitchOn()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.UpgradeScene);
        AdvertDirector.showControlAds();
        SuperSprUpdate();
    }

    public void SuperSprUpdate()
    {
        for (var c = ProfileKeys.FirstLockableMember; c < MatchConstants.CharacterCount; c++)
            LockOf(c)?.SetOn(ProfileValues.GetInt(ProfileKeys.Member(c)) != 1);
    }

    public void SelectMemberYes(int Id)
    {
        if (Id >= ProfileKeys.FirstLockableMember && ProfileValues.GetInt(ProfileKeys.Member(Id)) == 0) return;
        foreach (var image in images) image.Enabled = false;
        images[Id].Enabled = true;
        UIContorll.ThisMemberID = Id;
        animator.SetBool(Id.ToString(CultureInfo.InvariantCulture), true);
        UIContorll.Instance!.DoBg(() =>
        {
            Entity.SetOn(false);
            UIContorll.Instance!.MapUi.Entity.SetOn(true);
        });
    }

    /// <summary>One of the always-available characters 0 to 10.</summary>
    public void RangeMember() => SelectMemberYes(World.Random.Next(0, ProfileKeys.FirstLockableMember));

    private Entity? LockOf(int c) =>
        c < images.Count && images[c].Placement.Children.Count > 0 ? images[c].Placement.Children[0].Entity : null;
}
