/*
 * Builds the promotion's entity tree and wires it to one ClickWebtoButton. Add creates a holder at
 * the requested place, then under it the still-picture button, the animated-picture window and the
 * close button. The controller is attached last, given the pieces it drives, and only then are the
 * clicks bound to its methods. AddToResults reuses Add with a smaller rectangle and no motion.
 */
namespace Hideaway.Game.Promo;

/// <summary>Lays out the promotion button, its close button and its animated-picture window on a panel.</summary>
public static class PromoMenu
{
    /// <summary>Where the picture sits on the main menu (design space), beside the menu's buttons.</summary>
    public static readonly UiRect MenuRect = new(712, 226, 288, 162);

    /// <summary>Beside the results card of a match.</summary>
    public static readonly UiRect ResultsRect = new(844, 232, 168, 95);

    /// <summary>The results panel's promotion: no button animation; the stored list shows as the panel opens.</summary>
    public static ClickWebtoButton AddToResults(Entity panel)
    {
        var promo = Add(panel, ResultsRect, animated: false);
        // Set only once Add has returned, so the flag is still unset while Add attaches and wires
        // the component.
        promo.ReadBackOnEnable = true;
        return promo;
    }

    /// <summary>
    /// A null rectangle means MenuRect.
    /// </summary>
    public static ClickWebtoButton Add(Entity panel, UiRect? at = null, bool animated = true)
    {
        var rect = at ?? MenuRect;
        // Children are placed from the holder's own corner, so moving the promotion means changing
        // the holder's rectangle alone.
        var home = new UiRect(0, 0, rect.W, rect.H);
        var holderObject = panel.CreateChild("ClickWebtoButton");
        var holder = holderObject.Attach<UiPanel>();
        holder.Rect = rect;

        var web = holderObject.CreateChild("buttonWebImage");
        var halo = web.Attach<UiPanel>();
        halo.Rect = home;
        halo.CornerRadius = 12;
        var image = web.Attach<UiImage>();
        image.Rect = home;
        image.PreserveAspect = false;
        var click = web.Attach<UiButton>();
        click.Rect = home;
        click.Sprite = MenuArt.Clear;
        click.Key = Key.P;
        if (animated)
        {
            var animator = web.Attach<FramePlayer>();
            animator.Controller = new FrameChart("PromoButton").Int(ClickWebtoButton.AnimParameter);
            var motion = web.Attach<PromoButtonMotion>();
            motion.animator = animator;
            motion.picture = image;
            motion.button = click;
            motion.halo = halo;
            // The motion recomputes the picture, button and halo rectangles from Home every frame,
            // so a size set directly on them would be overwritten.
            motion.Home = home;
        }
        web.SetOn(false);

        var gifWindow = holderObject.CreateChild("gifWindow");
        var backing = gifWindow.Attach<UiPanel>();
        backing.Rect = home;
        backing.Fill = new Color(0, 0, 0, 0.55f);
        backing.CornerRadius = 8;
        var playerObject = gifWindow.CreateChild("player");
        var frames = playerObject.Attach<UiImage>();
        frames.Rect = home;
        frames.PreserveAspect = true;
        var player = playerObject.Attach<GifPlayer>();
        player.Target = frames;
        var gifClick = playerObject.Attach<UiButton>();
        gifClick.Rect = home;
        gifClick.Sprite = MenuArt.Clear;
        gifClick.Key = Key.P;

        // Overhangs the top right corner: with a width of 168 it spans x 148 to 180, 12 past the
        // edge. The empty action is a placeholder until promo exists.
        var close = Ui.Button(holderObject, "buttonCloseWeb", new UiRect(rect.W - 20, -12, 32, 32), "×", Key.X, () => { }, Color.FromRgb(0x455A64), fontSize: 22);
        close.KeyHint = "";
        close.Entity.SetOn(false);

        var promo = holderObject.Attach<ClickWebtoButton>();
        promo.buttonWebImage = image;
        promo.buttonCloseWeb = close;
        promo.gifWindow = gifWindow;
        promo.AnimatedScene = animated;
        promo.DataDirectory = PromoConfig.DataDirectory;
        // Read once here; Server is empty when PromoConfig.Asks is false.
        promo.ServerBase = PromoConfig.Server;
        click.AddListener(promo.OpenLinkUrl);
        gifClick.AddListener(promo.OpenLinkUrl);
        close.AddListener(promo.CloseButton);
        return promo;
    }
}
