namespace Hideaway.Game.Boot;

/// <summary>The boot scene's one component: fixes the language, the render resolution, the quality and
/// the frame rate, then loads "Main" in the background while a progress bar fills.</summary>
public class Load : Component
{
    public SceneSwitch? operation;
    public float targetValue;
    public int scaleWidth;
    public int scaleHeight;

    /// <summary>The progress bar, filled to <see cref="targetValue"/>.</summary>
    public UiImage? ProgressBar;

    /// <summary>Base address of the promotion server (a setting).</summary>
    public string PromotionServer = "";

    /// <summary>Desktop GL always draws instanced; tests switch it off to reach the other branch.</summary>
    public static bool SupportsInstancing { get => SupportsInstancingOfWorld.Value; set => SupportsInstancingOfWorld.Value = value; }
    private static readonly PerWorld<bool> SupportsInstancingOfWorld = new(true);

    /// <summary>Shader level-of-detail limit and level-of-detail bias. The desktop renderer has no use for
    /// either, so they are kept here, where the game can read them back.</summary>
    public static int MaximumShaderLod { get => MaximumShaderLodOfWorld.Value; set => MaximumShaderLodOfWorld.Value = value; }
    private static readonly PerWorld<int> MaximumShaderLodOfWorld = new();
    public static float LodBias { get => LodBiasOfWorld.Value; set => LodBiasOfWorld.Value = value; }
    private static readonly PerWorld<float> LodBiasOfWorld = new();

    public const string MainScene = "Main";

    protected override void OnCreate()
    {
        DeviceLanguage.WriteToProfile();
    }

    protected override void OnSwitchOn()
    {
        if (PromotionServer.Length > 0) SendToAndroid.Instance.SendToAndroidWithStringInfo(PromotionServer + "/uppic//Home/Index/index/sid/4");
        AdvertDirector.showInterstitial();
    }

    protected override void OnFirstFrame()
    {
        var s = World.Screen;
        var pixels = (long)s.MonitorWidth * s.MonitorHeight;
        if (SupportsInstancing)
        {
            MaximumShaderLod = 300;
            if (pixels > 1_024_000) setDesignContentScale(1024, 576);
            LodBias = 0.5f;
        }
        else
        {
            if (pixels > 1_024_000) setDesignContentScale(1024, 576);
            else setDesignContentScale(854, 480);
            LodBias = 0.1f;
            MaximumShaderLod = 250;
        }
        s.TargetFrameRate = 30;
        operation = World.Scenes.SwitchInBackground(MainScene);
        operation.AllowSceneActivation = false;
    }

    protected override void EachFrame()
    {
        if (operation == null) return;
        targetValue = operation.Progress;
        if (operation.Progress >= 0.9f)
        {
            targetValue = 1;
            operation.AllowSceneActivation = true;
        }
        if (ProgressBar != null) ProgressBar.FillAmount = targetValue;
    }

    /// <summary>Lowers the render resolution towards the design size, keeping the screen's aspect ratio.</summary>
    public void setDesignContentScale(int _designWidth, int _designHeight)
    {
        var designWidth = _designWidth;
        var designHeight = _designHeight;
        var w = World.Screen.MonitorWidth;
        var h = World.Screen.MonitorHeight;
        if (scaleWidth == 0 && scaleHeight == 0)
        {
            var s1 = designWidth / (float)designHeight;
            var s2 = w / (float)h;
            if (s1 < s2) designWidth = (int)MathF.Floor(s2 * designHeight);
            else if (s1 > s2) designHeight = (int)MathF.Floor(designWidth / s2);
            if (designWidth / (float)w < 1)
            {
                scaleWidth = designWidth;
                scaleHeight = designHeight;
            }
        }
        if (scaleWidth > 0 && scaleHeight > 0)
        {
            scaleWidth = scaleWidth % 2 == 0 ? scaleWidth + 1 : scaleWidth - 1;
            // The window stays as the player has it; the game draws at this size and is scaled into it.
            World.Screen.SetResolution(scaleWidth, scaleHeight);
        }
    }
}
