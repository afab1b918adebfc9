namespace Hideaway.Game.Host;

/// <summary>The desktop host's call into the game: hands every main menu that appears its game mode,
/// as the host would call <see cref="MainUi.SendGameMode"/>.</summary>
public class HostGameMode : Component
{
    public string GameMode = "";
    private MainUi? _told;

    public static HostGameMode Create(World world, string gameMode)
    {
        var o = world.CreateEntity("HostGameMode");
        var host = o.Attach<HostGameMode>();
        host.GameMode = gameMode;
        world.Scenes.KeepAcrossScenes(o);
        return host;
    }

    protected override void EachFrame()
    {
        var menu = MainUi._Instance;
        if (!menu.Alive() || menu == _told) return;
        _told = menu;
        menu!.SendGameMode(GameMode);
        World.Log.Info($"host: game mode {GameMode}");
    }
}
