namespace Hideaway.Content.Maps;

/// <summary>Where things stand on a map, in world x (the map object sits at x = 0): the pictures and the match's trigger areas both follow it.</summary>
public static class BoardLayout
{
    public const int SpotCount = 9;

    /// <summary>World x of spot k: nine spots 10 apart, clear of the killer's walk-in (−20 … 5).</summary>
    public static float SpotX(int map, int k) => 8 + 10 * k;

    public static readonly Vector2 SpotArea = new(1.2f, 2.4f);
    public static readonly Vector2 CharacterArea = new(0.8f, 2.0f);

    public static float[] WallX(int map) => map switch
    {
        0 => new[] { 13f, 43f, 73f },
        1 => new[] { 23f, 53f, 83f },
        2 => new[] { 13f, 33f, 63f },
        3 => new[] { 23f, 43f, 73f },
        _ => new[] { 3f, 33f, 63f },
    };

    /// <summary>World position of the finale object of maps 1, 2 and 4.</summary>
    public static Vector3? WinObjAt(int map) => map switch
    {
        1 => new Vector3(12f, 10.5f, 0),
        2 => new Vector3(12.8f, 3.91f, 0),
        4 => new Vector3(9.7f, 7f, 0), // with the frame picture's pivot, hangs above the killer's spot at x = 12
        _ => null,
    };
}
