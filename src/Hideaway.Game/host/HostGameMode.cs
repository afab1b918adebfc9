namespace Hideaway.Game;

/// <summary>The desktop host's call into the game: hands every main menu that appears its game mode,
/// as the host would call <see cref="MainUi.SendGameMode"/>.</summary>
public class HostGameMode : Component
{
    public string GameMode = "";
    private MainUi? _told;

    public static HostGameMode Create(World world, string gameMode)
    {
        var o = world.CreateObject("HostGameMode");
        var host = o.AddComponent<HostGameMode>();
        host.GameMode = gameMode;
        world.Scenes.DontDestroyOnLoad(o);
        return host;
    }

    protected override void Update()
    {
        var menu = MainUi._Instance;
        if (!menu.Alive() || menu == _told) return;
        _told = menu;
        menu!.SendGameMode(GameMode);
        World.Log.Info($"host: game mode {GameMode}");
    }
}
