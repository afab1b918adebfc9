namespace Hideaway.Game;

/// <summary>
/// Esc during an offline match asks whether to leave it: Enter leaves for the menu, Esc again stays.
/// The match goes on meanwhile (its clock counts real seconds). Leaving ends nothing and pays nothing.
/// </summary>
public class LeaveMatch : Component
{
    public GameObject panel = null!;

    public bool Asking => panel.ActiveSelf;

    protected override void Update()
    {
        var referee = OfflineGameControll.Instance;
        if (Asking || !World.Input.BackKeyPressed) return;
        if (referee == null || referee.GameOverBl) return;
        panel.SetActive(true);
    }

    public void Stay() => panel.SetActive(false);

    public void Leave()
    {
        panel.SetActive(false);
        var scenes = World.Scenes;
        scenes.LoadScene(scenes.Has(MainScene.Name) ? MainScene.Name : OfflineScene.Name);
    }

    protected override void LateUpdate()
    {
        // The match may end while the question shows: the closing panel takes over.
        if (Asking && OfflineGameControll.Instance is { GameOverBl: true }) panel.SetActive(false);
    }
}
