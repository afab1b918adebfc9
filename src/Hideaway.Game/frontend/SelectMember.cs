using System.Globalization;

namespace Hideaway.Game;

/// <summary>The character choice: seventeen cards, 11 to 16 locked until bought, and a random pick.</summary>
public class SelectMember : Component
{
    /// <summary>Selection picture per character; its first child is that character's lock overlay.</summary>
    public List<UiImage> images = new();
    public Animator animator = null!;

    protected override void OnEnable()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.UpgradeScene);
        AdvertDirector.showControlAds();
        SuperSprUpdate();
    }

    public void SuperSprUpdate()
    {
        for (var c = ProfileKeys.FirstLockableMember; c < MatchConstants.CharacterCount; c++)
            LockOf(c)?.SetActive(ProfileValues.GetInt(ProfileKeys.Member(c)) != 1);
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
            GameObject.SetActive(false);
            UIContorll.Instance!.MapUi.GameObject.SetActive(true);
        });
    }

    /// <summary>One of the always-available characters 0 to 10.</summary>
    public void RangeMember() => SelectMemberYes(World.Random.Next(0, ProfileKeys.FirstLockableMember));

    private GameObject? LockOf(int c) =>
        c < images.Count && images[c].Transform.Children.Count > 0 ? images[c].Transform.Children[0].GameObject : null;
}
