namespace Hideaway.Game.Ads;

/// <summary>
/// When an interstitial may open. From the room search to this player's closing panel (or the menu) a clock runs
/// that the player does not own: the room search, the waiting room, the other device's match. An interstitial
/// asked for in that time is held, and the advert of the closing panel or of the menu stands in for it, so a
/// player meets at most one advert there and never loses match time to one.
/// </summary>
public static class AdvertTiming
{
    /// <summary>Whether interstitials are held now.</summary>
    public static bool Held { get => HeldOfWorld.Value; private set => HeldOfWorld.Value = value; }
    private static readonly PerWorld<bool> HeldOfWorld = new();

    /// <summary>Interstitials asked for and held since the hold began.</summary>
    public static int HeldRequests { get => HeldRequestsOfWorld.Value; private set => HeldRequestsOfWorld.Value = value; }
    private static readonly PerWorld<int> HeldRequestsOfWorld = new();

    /// <summary>Online play begins (room search, waiting room or match): interstitials wait from now on.</summary>
    public static void HoldForOnlinePlay() => Held = true;

    /// <summary>A closing panel or the menu shows: interstitials may open again; its own advert meets a held one.</summary>
    public static void Release()
    {
        Held = false;
        HeldRequests = 0;
    }

    /// <summary>Called by each interstitial request: true when it must not open now.</summary>
    internal static bool Hold()
    {
        if (!Held) return false;
        HeldRequests++;
        return true;
    }
}
