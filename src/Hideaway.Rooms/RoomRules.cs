namespace Hideaway.Rooms;

/// <summary>
/// The rules of a room that the server enforces and every client follows in step with it, in one place so that both
/// sides keep the same ones. Players are known by number, objects by view id; nothing here touches a socket.
/// </summary>
internal static class RoomRules
{
    /// <summary>What becomes of an object when a player leaves.</summary>
    public enum Leaving { Stays, Destroyed, BackToCreator }

    /// <summary>A leaver's objects go with it; objects it was handed return to their creators.</summary>
    public static Leaving ObjectOnLeave(int creator, int owner, int leaver) =>
        creator == leaver ? Leaving.Destroyed : owner == leaver ? Leaving.BackToCreator : Leaving.Stays;

    /// <summary>Kept messages go with their sender, and with the creator of the object they were sent through.</summary>
    public static bool KeptMessageGoes(int sender, int viewId, int leaver) =>
        sender == leaver || (viewId != 0 && !ViewIds.IsScene(viewId) && ViewIds.CreatorOf(viewId) == leaver);

    /// <summary>The master stays unless it is the leaver; then the longest-present player takes over (0: nobody left).</summary>
    public static int MasterAfterLeave(int master, int leaver, IReadOnlyList<int> remainingInJoinOrder) =>
        master != leaver ? master : remainingInJoinOrder.Count > 0 ? remainingInJoinOrder[0] : 0;

    /// <summary>
    /// Messages: scene objects are everyone's; other objects speak for their owner, and for the master on objects it
    /// created and handed over.
    /// </summary>
    public static bool MaySendThrough(int viewId, int creator, int owner, int sender, int master) =>
        ViewIds.IsScene(viewId) || owner == sender || (creator == sender && master == sender);

    /// <summary>Positions: a scene object's come from the master, any other object's from its owner.</summary>
    public static bool MaySync(int viewId, int owner, int sender, int master) =>
        ViewIds.IsScene(viewId) ? master == sender : owner == sender;

    /// <summary>Hand-overs: the owner or the master may give an object to a player in the room.</summary>
    public static bool MayHandOver(int owner, int sender, int master) => owner == sender || master == sender;
}
