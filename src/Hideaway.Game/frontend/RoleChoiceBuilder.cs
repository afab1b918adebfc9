/*
 * Builds the role panel once, hidden, with two cards, a reason band on each, a pad cursor and
 * Back. A card calls IdentityYes with its role number, which records the role, closes the panel
 * and opens the map choice for 0 or the character choice for 1.
 */
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The role choice: a card for the butcher and one for the civilian.</summary>
internal static class RoleChoiceBuilder
{
    public static SelectIdentityUi Build(Entity canvas, UIContorll ui, bool zh)
    {
        var panel = Screen(canvas, "SelectIdentityUi");
        var roles = panel.Attach<SelectIdentityUi>();
        Title(panel, "Choose your role", "选择你的身份");
        var killer = RoleCard(panel, "killer", 222, true, zh ? "屠夫" : "Butcher", zh ? "找出并抓走平民" : "Find the civilians\nand carry them off", Key.K, () => roles.IdentityYes(0));
        var civilian = RoleCard(panel, "civilian", 542, false, zh ? "平民" : "Civilian", zh ? "躲起来，活到最后" : "Hide, and survive\nto the end", Key.C, () => roles.IdentityYes(1));
        // The position in this list is the role number, butcher 0 and civilian 1. IdentityBtnOn
        // and ExplainTaken index by it, so keep this order.
        roles.IdentityBtnS.Add(killer);
        roles.IdentityBtnS.Add(civilian);
        // Walks the cards in the same order, so TakenReasons[i] belongs to IdentityBtnS[i].
        foreach (var card in roles.IdentityBtnS) roles.TakenReasons.Add(ReasonBand(card));
        PadCursor(panel, new[] { killer, civilian });
        Back(panel, zh, () => ShowMenu(ui, panel));
        panel.SetOn(false);
        return roles;
    }

    /// <summary>A dark band over a dimmed card, with the reason; hidden while the card can be chosen.</summary>
    private static UiText ReasonBand(UiButton card)
    {
        // SelectIdentityUi shows and hides the band through the parent of the returned text, so
        // the text must stay a direct child of the band.
        var band = Ui.Panel(card.Entity, "taken", new UiRect(0, 120, 260, 104), new Color(0.1f, 0.05f, 0.02f, 0.86f), 0);
        var text = Ui.Text(band.Entity, "reason", new UiRect(6, 0, 248, 104), "", 17, TextAlign.Center, Hint);
        band.Entity.SetOn(false);
        return text;
    }

    private static UiButton RoleCard(Entity parent, string name, float x, bool killer, string label, string line, Key key, Action onClick)
    {
        // The button's own label stays empty because the name and the line are separate texts
        // placed under the figure.
        var b = Ui.Button(parent, name, new UiRect(x, 100, 260, 360), "", key, onClick, sprite: MenuArt.RoleCard(killer));
        Ui.Image(b.Entity, "figure", new UiRect(70, 30, 120, 200), killer ? MenuArt.ButcherFigure : MenuArt.Character(0));
        Ui.Text(b.Entity, "name", new UiRect(0, 240, 260, 44), label, 32);
        Ui.Text(b.Entity, "line", new UiRect(10, 286, 240, 40), line, 16, TextAlign.Center, new Color(1, 1, 1, 0.85f));
        return b;
    }
}
