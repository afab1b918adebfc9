namespace Hideaway.Game;

/// <summary>Matchmaking as far as the menus need it: connect on the two-player button and fall back to
/// the offline role choice when the connection is lost by a time-out or the user limit.</summary>
public class Launcher : Component
{
    /// <summary>How long a failing connection attempt takes to report.</summary>
    public float ConnectTimeout = 1.5f;

    private DisconnectCause _pendingCause;

    public void Join() => Connectivity.Service.Connect(this);

    /// <summary>Reached the service: into the lobby, then the role choice.</summary>
    public void OnConnectedToMaster()
    {
        var ui = UIContorll.Instance;
        if (ui == null) return;
        MainUi._Instance?.Loging.SetActive(false);
        ui.mainUi.GameObject.SetActive(false);
        ui.IdentityUi.GameObject.SetActive(true);
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        if (cause is DisconnectCause.ServerTimeout or DisconnectCause.MaxCcuReached) MainUi._Instance?.OffTwoGameBtnOn();
    }

    internal void ReportDisconnectedLater(DisconnectCause cause)
    {
        _pendingCause = cause;
        Invoke(nameof(ReportPendingDisconnect), ConnectTimeout);
    }

    public void ReportPendingDisconnect() => OnDisconnected(_pendingCause);
}
