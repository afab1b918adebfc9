namespace Hideaway.Game.Match;

/// <summary>
/// Esc during a match asks whether to leave it: Enter leaves, Esc again stays. The match goes on meanwhile
/// (its clock counts real seconds). Offline, leaving goes back to the menu and ends or pays nothing; online
/// the interface gives the leave action (leave the room, then the menu).
/// </summary>
public class LeaveMatch : Component
{
    public Entity panel = null!;
    /// <summary>The match asked about; the offline referee unless the scene says otherwise.</summary>
    public Func<GameControllBase?> Referee = () => OfflineGameControll.Instance;
    /// <summary>What "Leave" does; back to the menu unless the scene says otherwise.</summary>
    public Action? Leaving;

    public bool Asking => panel.IsOn;

    protected override void EachFrame()
    {
        var referee = Referee();
        if (Asking || !World.Input.BackKeyPressed) return;
        if (!referee.Alive() || referee!.GameOverBl) return;
        panel.SetOn(true);
    }

    public void Stay() => panel.SetOn(false);

    public void Leave()
    {
        panel.SetOn(false);
        if (Leaving != null)
        {
            Leaving();
            return;
        }
        var scenes = World.Scenes;
        scenes.SwitchTo(scenes.Has(MainScene.Name) ? MainScene.Name : OfflineScene.Name);
    }

    protected override void AfterFrame()
    {
        // The match may end while the question shows: the closing panel takes over.
        if (Asking && Referee() is { GameOverBl: true }) panel.SetOn(false);
    }

    /// <summary>The question's card under the match interface, hidden until Esc; <paramref name="line"/> says what leaving costs.</summary>
    public static LeaveMatch Build(Entity canvas, string line)
    {
        var leave = canvas.CreateChild("LeaveMatch").Attach<LeaveMatch>();
        var shade = Ui.Panel(leave.Entity, "ask", new UiRect(0, 0, 1024, 576), new Color(0, 0, 0, 0.6f), blocks: true);
        shade.Entity.Attach<ModalKeys>();
        var card = Ui.Panel(shade.Entity, "card", new UiRect(262, 178, 500, 220), Color.FromRgb(0xF4EBDD), 18).Entity;
        var ink = Color.FromRgb(0x3A2E22);
        Ui.Text(card, "title", new UiRect(0, 20, 500, 44), Ui.L("Leave the match?", "离开本局？"), 30, TextAlign.Center, ink).Shadow = false;
        Ui.Text(card, "line", new UiRect(20, 68, 460, 40), line, 19, TextAlign.Center, ink).Shadow = false;
        Ui.Button(card, "leave", new UiRect(40, 130, 200, 56), Ui.L("Leave", "离开"), Key.Enter, leave.Leave, Color.FromRgb(0xA8322D), fontSize: 22);
        Ui.Button(card, "stay", new UiRect(260, 130, 200, 56), Ui.L("Stay", "继续"), Key.Escape, leave.Stay, Color.FromRgb(0x2E7D32), fontSize: 22);
        leave.panel = shade.Entity;
        shade.Entity.SetOn(false);
        return leave;
    }
}
