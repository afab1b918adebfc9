/*
 * Builds the map choice around one SelectMap, whose MapId is the state the other pieces follow.
 * The arrows ask SelectMap to move, and the locked hint, the Play button's look and the dots each
 * read MapId again for themselves. The panel is returned switched off.
 */
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The map choice: the shown map's picture and name, arrows, dots and Play.</summary>
internal static class MapChoiceBuilder
{
    public static SelectMap Build(Entity canvas, UIContorll ui, bool zh)
    {
        var panel = Screen(canvas, "SelectMap");
        var map = panel.Attach<SelectMap>();
        Title(panel, "Choose a map", "选择地图", 16);
        for (var m = 0; m < MatchConstants.MapCount; m++)
        {
            // The three lists are filled in step, so index m means the same map in each.
            map.MapSprites.Add(MenuArt.MapPicture(m, true));
            map.MapSpritesNo.Add(MenuArt.MapPicture(m, false));
            map.MapNameSpr.Add(MenuArt.MapTitle(m, zh));
        }
        map.imageMap = Ui.Image(panel, "imageMap", new UiRect(232, 84, 560, 315));
        map.imageMap.PreserveAspect = false;
        // The strip is 315 × 40 / 216, about 58.3 high. The name picture is a child of the
        // preview, so its place counts from the preview's corner; it starts 4 below the strip's
        // top and ends 4 above its bottom.
        var strip = 315 * MenuArt.MapNameStrip;
        map.imageMapName = Ui.Image(map.imageMap.Entity, "imageMapName", new UiRect(150, 315 - strip + 4, 260, strip - 8));
        map.imageMapName.PreserveAspect = false;

        HintWhen(panel, "locked", new UiRect(232, 404, 560, 30), zh ? "未解锁：去商店购买" : "Locked: buy it in the shop",
            () => ProfileValues.GetInt(ProfileKeys.Map(map.MapId)) == 0);

        Ui.Button(panel, "previous", new UiRect(140, 206, 72, 72), "◀", Key.Left, () => map.SelectMapOn(-1), Slate, fontSize: 30);
        Ui.Button(panel, "next", new UiRect(812, 206, 72, 72), "▶", Key.Right, () => map.SelectMapOn(1), Slate, fontSize: 30);
        var dots = Ui.Text(panel, "dots", new UiRect(412, 436, 200, 24), "", 18);
        var dotWidget = panel.Attach<MapDots>();
        dotWidget.map = map;
        dotWidget.text = dots;
        var play = Ui.Button(panel, "play", new UiRect(412, 470, 200, 60), zh ? "开始" : "Play", Key.Enter, map.SelectMapYes, Green, fontSize: 26);
        var dim = panel.Attach<LooksDisabledWhen>();
        dim.button = play;
        // The same test as the locked hint, where a stored 0 means not owned; change both
        // together.
        dim.Condition = () => ProfileValues.GetInt(ProfileKeys.Map(map.MapId)) == 0;
        Back(panel, zh, () => ShowMenu(ui, panel));
        panel.SetOn(false);
        return map;
    }
}

/// <summary>Five dots under the map picture, the shown map's dot filled.</summary>
public class MapDots : Component
{
    public SelectMap map = null!;
    public UiText text = null!;

    /// <summary>
    /// Rebuilt each frame, so SelectMap need not report a change. With five maps and MapId 2 the
    /// text is ○○●○○; an id outside the range fills no dot.
    /// </summary>
    protected override void AfterFrame()
    {
        var s = "";
        for (var m = 0; m < MatchConstants.MapCount; m++) s += m == map.MapId ? "●" : "○";
        text.Text = s;
    }
}
