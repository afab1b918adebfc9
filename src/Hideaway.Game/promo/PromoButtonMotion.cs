namespace Hideaway.Game.Promo;

/// <summary>
/// Plays the promotion button's animation state (the animator's "AnimStatus"): 0 breathes with a gold halo,
/// 1 sways from side to side with a blue halo, 2 hops with a pink halo. The picture and its button move together.
/// </summary>
public sealed class PromoButtonMotion : Component
{
    public FramePlayer animator = null!;
    public UiImage picture = null!;
    public UiButton button = null!;
    public UiPanel halo = null!;
    public UiRect Home;

    public static readonly Color[] HaloColors = { Color.FromRgb(0xFFC83D), Color.FromRgb(0x4FC3F7), Color.FromRgb(0xF06292) };

    private double _t;

    protected override void AfterFrame()
    {
        _t += Time.UnscaledDeltaTime;
        var state = Math.Clamp(animator.GetInteger(ClickWebtoButton.AnimParameter), 0, 2);
        var t = (float)_t;
        float scale = 1, dx = 0, dy = 0, glow;
        switch (state)
        {
            case 0:
                scale = 1 + 0.05f * MathF.Sin(t * MathF.Tau / 1.6f);
                glow = 0.75f + 0.2f * MathF.Sin(t * MathF.Tau / 1.6f);
                break;
            case 1:
                dx = 9 * MathF.Sin(t * MathF.Tau / 1.1f);
                glow = 0.7f;
                break;
            default:
                dy = -14 * MathF.Abs(MathF.Sin(t * MathF.PI / 0.7f));
                glow = 0.5f - dy / 28f;
                break;
        }
        var w = Home.W * scale;
        var h = Home.H * scale;
        var r = new UiRect(Home.X + (Home.W - w) / 2 + dx, Home.Y + (Home.H - h) / 2 + dy, w, h);
        picture.Rect = r;
        button.Rect = r;
        halo.Rect = new UiRect(r.X - 6, r.Y - 6, r.W + 12, r.H + 12);
        halo.Fill = HaloColors[state].WithAlpha(Math.Clamp(glow, 0, 1));
    }
}
