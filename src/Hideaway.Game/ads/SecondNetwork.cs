/*
 * Simulates a second advert network, addressed by placement name instead of by advert object.
 * Initialize binds it to the current AdRuntime and starts a load for both placements; each load
 * sets a ready flag or tries again. Show passes a ready placement to the shared HouseAdView and
 * starts the next load at once. Outcomes, including a show that could not start, reach the
 * registered listeners through Notify.
 */
namespace Hideaway.Game.Ads;

/// <summary>How a placement's showing ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Hears the second network's notifications.</summary>
public interface IPlacementListener
{
    void OnPlacementReady(string placementId);
    void OnPlacementError(string message);
    void OnPlacementStart(string placementId);
    void OnPlacementFinish(string placementId, ShowResult result);
}

/// <summary>The second advert network: adverts addressed by placement, each kept loaded by the network
/// itself (reloaded after every showing or failed load).</summary>
public static class PlacementAdverts
{
    /// <summary>The placement used when none is named (interstitials).</summary>
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private static readonly PerWorld<Dictionary<string, bool>> ReadyOfWorld = new(() => new Dictionary<string, bool>());
    private static readonly PerWorld<List<IPlacementListener>> ListenersOfWorld = new(() => new List<IPlacementListener>());
    private static Dictionary<string, bool> Ready => ReadyOfWorld.Value;
    private static List<IPlacementListener> Listeners => ListenersOfWorld.Value;
    private static AdRuntime? _runtime { get => _runtimeOfWorld.Value; set => _runtimeOfWorld.Value = value; }
    private static readonly PerWorld<AdRuntime?> _runtimeOfWorld = new();

    public static string? GameId { get => GameIdOfWorld.Value; private set => GameIdOfWorld.Value = value; }
    private static readonly PerWorld<string?> GameIdOfWorld = new();
    public static bool TestMode { get => TestModeOfWorld.Value; private set => TestModeOfWorld.Value = value; }
    private static readonly PerWorld<bool> TestModeOfWorld = new();
    /// <summary>
    /// Turns false once the runtime dies or another becomes current, and stays so until Initialize
    /// binds the new one.
    /// </summary>
    public static bool IsInitialized => _runtime != null && _runtime.IsAlive && _runtime == AdRuntime.Current;

    public static void Initialize(string gameId, bool testMode)
    {
        _runtime = AdRuntime.Current;
        Ready.Clear();
        // Earlier listeners are dropped too, so they must be added again after each Initialize.
        Listeners.Clear();
        GameId = gameId;
        TestMode = testMode;
        if (_runtime == null) return;
        Load(DefaultPlacement);
        Load(RewardedPlacement);
    }

    public static void AddListener(IPlacementListener listener)
    {
        // A listener added twice would hear each finish twice, and the director would pay twice.
        if (!Listeners.Contains(listener)) Listeners.Add(listener);
    }

    public static bool IsReady(string? placementId = null) =>
        IsInitialized && Ready.TryGetValue(placementId ?? DefaultPlacement, out var r) && r;

    public static void Show(string? placementId = null)
    {
        var id = placementId ?? DefaultPlacement;
        var rt = _runtime;
        // A show that cannot start still ends in OnPlacementFinish, but without OnPlacementStart
        // before it.
        if (rt == null || !IsReady(id))
        {
            Notify(l => l.OnPlacementFinish(id, ShowResult.Failed));
            return;
        }
        // The result is settled on closing, by whether the countdown had ended: with 5 seconds to
        // show, closing at 2 gives Skipped and at 6 gives Finished.
        var shown = rt.View.Show(new HouseAdView.Showing("second network", id, rt.Settings.SecondNetwork.ShowSeconds, id == RewardedPlacement,
            onOpened: () => Notify(l => l.OnPlacementStart(id)), onReachedEnd: null,
            onClosed: watched => Notify(l => l.OnPlacementFinish(id, watched ? ShowResult.Finished : ShowResult.Skipped)),
            onLeftApplication: null));
        if (!shown)
        {
            Notify(l => l.OnPlacementFinish(id, ShowResult.Failed));
            return;
        }
        Ready[id] = false;
        Load(id);
    }

    private static void Load(string id, bool retry = false)
    {
        var rt = _runtime!;
        Ready[id] = false;
        var delay = rt.Settings.SecondNetwork.LoadDelaySeconds;
        // A retry waits at least 1 second: a configured delay of 0 becomes 1, while 3 stays 3.
        // Without that floor, a network that never fills would reload with no pause.
        rt.After(retry ? Math.Max(1, delay) : delay, () =>
        {
            // A timer from a runtime since replaced must not mark placements ready or keep its
            // retries going.
            if (rt != _runtime) return;
            if (rt.Fills(rt.Settings.SecondNetwork))
            {
                Ready[id] = true;
                Notify(l => l.OnPlacementReady(id));
            }
            else
            {
                Notify(l => l.OnPlacementError($"placement {id} did not fill"));
                Load(id, retry: true);
            }
        });
    }

    private static void Notify(Action<IPlacementListener> call)
    {
        // Loops over a copy, so a listener may add another or call Initialize while being told.
        foreach (var l in Listeners.ToArray()) call(l);
    }
}
