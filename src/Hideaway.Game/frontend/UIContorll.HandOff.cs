namespace Hideaway.Game.Frontend;

/// <summary>The hand-off from the menus to a match. Written only by the front end, read once by a referee.</summary>
public partial class UIContorll : Component
{
    /// <summary>Chosen role: 0 killer, anything else civilian.</summary>
    public static int ThisIdentityID { get => ThisIdentityIDOfWorld.Value; set => ThisIdentityIDOfWorld.Value = value; }
    private static readonly PerWorld<int> ThisIdentityIDOfWorld = new();
    /// <summary>Chosen character 0..16.</summary>
    public static int ThisMemberID { get => ThisMemberIDOfWorld.Value; set => ThisMemberIDOfWorld.Value = value; }
    private static readonly PerWorld<int> ThisMemberIDOfWorld = new();
    /// <summary>Chosen map 0..4.</summary>
    public static int ThisMapID { get => ThisMapIDOfWorld.Value; set => ThisMapIDOfWorld.Value = value; }
    private static readonly PerWorld<int> ThisMapIDOfWorld = new();
}
