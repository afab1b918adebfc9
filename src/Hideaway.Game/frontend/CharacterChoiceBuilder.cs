/*
 * Builds the character choice panel once, in code, and returns its SelectMember with the panel
 * switched off. Cards, selection frames and the grid cursor share one index, which is also the
 * character id passed to SelectMemberYes and used for the profile lookup. The builder only wires
 * parts together; later clicks and keys reach SelectMember through the callbacks set here.
 */
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The character choice: seventeen cards in two rows, a keyboard cursor, the preview.</summary>
internal static class CharacterChoiceBuilder
{
    public static SelectMember Build(Entity canvas, UIContorll ui, bool zh)
    {
        var panel = Screen(canvas, "SelectMember");
        var choice = panel.Attach<SelectMember>();
        Title(panel, "Choose your character", "选择你的角色", 16);

        var cursor = panel.Attach<GridCursor>();
        cursor.highlight = Ui.Image(panel, "cursor", new UiRect(0, 0, 10, 10), MenuArt.Cursor);
        cursor.highlight.PreserveAspect = false;
        cursor.Columns = 9;

        const float cw = 80, chh = 104, gap = 10;
        for (var i = 0; i < MatchConstants.CharacterCount; i++)
        {
            var row = i / 9;
            var col = i % 9;
            var rowCount = row == 0 ? 9 : 8;
            // Centres each row on a 1024-wide canvas: nine cards take 800, so x starts at 112;
            // eight take 710, so it starts at 157.
            var x = (1024 - (rowCount * cw + (rowCount - 1) * gap)) / 2 + col * (cw + gap);
            var y = 92 + row * (chh + 18);
            // The click handler needs its own copy, since a for loop's variable is shared by all
            // closures and would hold the final count.
            var id = i;
            var card = Ui.Button(panel, "card" + i, new UiRect(x, y, cw, chh), "", Key.None, () => choice.SelectMemberYes(id), sprite: MenuArt.Card(i));
            var selection = Ui.Image(panel, "select" + i, new UiRect(x - 3, y - 3, cw + 6, chh + 6), MenuArt.Selection);
            selection.PreserveAspect = false;
            selection.Enabled = false;
            // The 3-pixel offset undoes the frame's margin, so the lock covers the card exactly.
            var lockImage = Ui.Image(selection.Entity, "lock", new UiRect(3, 3, cw, chh), MenuArt.Lock);
            lockImage.PreserveAspect = false;
            lockImage.Entity.SetOn(false);
            choice.images.Add(selection);
            cursor.buttons.Add(card);
        }

        // Characters below FirstLockableMember never show the hint; the others show it while their
        // profile value is 0.
        HintWhen(panel, "hint", new UiRect(212, 336, 600, 30), zh ? "未解锁：去商店购买" : "Locked: buy it in the shop",
            () => cursor.Index >= ProfileKeys.FirstLockableMember && ProfileValues.GetInt(ProfileKeys.Member(cursor.Index)) == 0);
        Ui.Text(panel, "keys", new UiRect(212, 540, 600, 28), zh ? "方向键选择，Enter 确认" : "Arrows choose, Enter confirms", 16, TextAlign.Center, new Color(1, 1, 1, 0.7f));

        var preview = Ui.Image(panel, "preview", new UiRect(452, 372, 120, 150));
        var previewObj = preview.Entity;
        var renderer = previewObj.Attach<SpriteDrawer>();
        // The drawer stays transparent because it only receives the animator's frames;
        // MemberPreview gets both it and the visible image.
        renderer.Color = Color.Clear;
        var animator = previewObj.Attach<FramePlayer>();
        animator.Target = renderer;
        animator.Controller = MenuArt.Preview;
        var previewWidget = previewObj.Attach<MemberPreview>();
        previewWidget.image = preview;
        previewWidget.animator = animator;
        previewWidget.source = renderer;
        choice.animator = animator;

        Ui.Button(panel, "random", new UiRect(850, 506, 150, 50), zh ? "随机" : "Random", Key.R, choice.RangeMember, Blue);
        Back(panel, zh, () => ShowMenu(ui, panel));
        panel.SetOn(false);
        return choice;
    }
}
