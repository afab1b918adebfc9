namespace Hideaway.Game;

/// <summary>The offline referee: one single-player match in the scene "OfflineGame".</summary>
public partial class OfflineGameControll : GameControllBase
{
    public static OfflineGameControll? Instance;

    protected override void Awake() => Instance = this;
}
