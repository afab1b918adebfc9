namespace Hideaway.Content.Maps;

/// <summary>A wall (foreground piece characters pass behind) at world x; <paramref name="Size"/> is how big its picture is drawn.</summary>
public sealed record WallPlace(float X, Vector2 Size);

/// <summary>Where things stand on one map (world x; the ground is y = 0). Taken from the board layout the match uses too, so
/// the art and the trigger areas never drift apart. Spot pictures and walls have their pivot at the bottom centre.</summary>
public sealed record MapLayout(int Map, string Theme, IReadOnlyList<float> SpotX, IReadOnlyList<WallPlace> Walls, Vector3? WinObjPosition)
{
    /// <summary>Sorting orders of the background layers (behind the spots at −10).</summary>
    public const int SkyOrder = -300, FarOrder = -260, MidOrder = -220, BackOrder = -180, FloorOrder = -160;
}

/// <summary>
/// One background layer, repeated every <paramref name="TileWidth"/> from <paramref name="FirstX"/>
/// <paramref name="Count"/> times. The layer follows the camera's x by <paramref name="Parallax"/>
/// (0 = fixed in the world, 1 = fixed on screen). Tiles have their pivot at the bottom-left;
/// <paramref name="Y"/> is the world y of their bottom edge.
/// </summary>
public sealed record BackgroundLayer(Sprite Sprite, float Parallax, float Y, float TileWidth, float FirstX, int Count, int SortingOrder);

internal static class MapLayouts
{
    public static readonly string[][] Names =
    [
        ["Night Street", "夜街"],
        ["Old Temple", "古庙"],
        ["Deep Forest", "密林"],
        ["Hospital", "医院"],
        ["Mansion", "古宅"],
    ];

    private static readonly string[] Themes = ["street", "temple", "forest", "hospital", "mansion"];

    /// <summary>Picture size of each map's walls: street trees and a shelter, temple columns, tree trunks, ward screens and
    /// potted palms, drapes and suits of armour.</summary>
    private static Vector2 WallSize(int map, int k) => map switch
    {
        0 => k == 1 ? new(2.6f, 3.4f) : new(2.4f, 4.2f),
        1 => new(1.6f, 4.6f),
        2 => new(2.6f, 5.2f),
        3 => k == 0 ? new(2.4f, 2.8f) : new(2.2f, 3.6f),
        _ => IsArmour(k) ? new(1.8f, 3.6f) : new(2.2f, 4.4f),
    };

    /// <summary>Walls 1 and 3 of the mansion are suits of armour, the others drapes.</summary>
    public static bool IsArmour(int k) => k is 1 or 3;

    // loops, not Linq: this runs at every start, and Linq over numbers is compiled at run time, not ahead
    public static readonly MapLayout[] All = Layouts();

    private static MapLayout[] Layouts()
    {
        var all = new MapLayout[GameArt.MapCount];
        for (var m = 0; m < all.Length; m++)
        {
            var spots = new float[BoardLayout.SpotCount];
            for (var k = 0; k < spots.Length; k++) spots[k] = BoardLayout.SpotX(m, k);
            var wallX = BoardLayout.WallX(m);
            var walls = new WallPlace[wallX.Length];
            for (var k = 0; k < walls.Length; k++) walls[k] = new WallPlace(wallX[k], WallSize(m, k));
            all[m] = new MapLayout(m, Themes[m], spots, walls, BoardLayout.WinObjAt(m));
        }
        return all;
    }
}
