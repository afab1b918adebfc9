namespace Hideaway.Game;

/// <summary>The hand-off from the menus to a match. Written only by the front end, read once by a referee.</summary>
public partial class UIContorll : Component
{
    /// <summary>Chosen role: 0 killer, anything else civilian.</summary>
    public static int ThisIdentityID;
    /// <summary>Chosen character 0..16.</summary>
    public static int ThisMemberID;
    /// <summary>Chosen map 0..4.</summary>
    public static int ThisMapID;
}
