namespace Hideaway.Game.Frontend;

/// <summary>The parameterless action run in the dark of a cross-fade.</summary>
public delegate void DoBgDl();

/// <summary>Owns the menu scene's panels, unlocks map 0, opens the name entry for a player without a
/// name, and offers the cross-fade between the character choice and the map choice.</summary>
public partial class UIContorll
{
    public static UIContorll? Instance { get => InstanceOfWorld.Value; set => InstanceOfWorld.Value = value; }
    private static readonly PerWorld<UIContorll?> InstanceOfWorld = new();

    public Launcher launcher = null!;
    public MainUi mainUi = null!;
    public ShopUi shopUi = null!;
    public GoldShopUi GoldShopUi = null!;
    public SelectIdentityUi IdentityUi = null!;
    public SelectMap MapUi = null!;
    public SelectMember MemberUi = null!;
    public AwaitUi awaitUi = null!;
    public NameUi nameUi = null!;

    /// <summary>Fade towards black, and fade back from black.</summary>
    public FadeAnimation Do0_1 = null!;
    public FadeAnimation Do1_0 = null!;

    private DoBgDl? _inTheDark;

    protected override void OnCreate()
    {
        Instance = this;
        ProfileValues.SetInt(ProfileKeys.Map0, 1);
        Do0_1.Completed += OnDarkReached;
    }

    protected override void OnFirstFrame()
    {
        if (ProfileValues.GetString(ProfileKeys.Name, ProfileKeys.NameDefault) == "") nameUi.Entity.SetOn(true);
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.MenuScene);
        AdvertDirector.showControlAds();
    }

    /// <summary>Fades to black, runs <paramref name="doBgDl"/> in the dark, then fades back.</summary>
    public void DoBg(DoBgDl doBgDl)
    {
        // One action per fade: a second fade must not run the first one's action again.
        _inTheDark = doBgDl;
        Do0_1.Restart();
    }

    private void OnDarkReached()
    {
        var action = _inTheDark;
        _inTheDark = null;
        action?.Invoke();
        Do1_0.Entity.SetOn(true);
        Do1_0.Restart();
        Do0_1.image.Color = new Color(0, 0, 0, 0);
    }

    /// <summary>Puts the fade-out overlay back to opaque black and hides it.</summary>
    public void DoBgStart()
    {
        Do1_0.image.Color = new Color(0, 0, 0, 1);
        Do1_0.Entity.SetOn(false);
    }
}
