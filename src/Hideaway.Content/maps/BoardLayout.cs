namespace Hideaway.Content.Maps;

/// <summary>Where things stand on a map, in world x (the map object sits at x = 0): the pictures and the match's trigger areas both follow it.</summary>
/// <remarks>
/// Every map has its own shape: clusters where neighbours are three apart, long gaps, a spot far out near the right
/// edge, and some spots standing behind a wall. The fixed places stay clear: nothing lies on the killer's walk-in
/// (−20 … 5), every spot is inside the joystick's reach (−5.6 … 90), and no spot is within reach of a place where a
/// civilian is put at the start (0, 10 … 80): its area is on there before it first walks, and a spot it met would be
/// taken at once and again at its first walk, one civilian in two spots.
/// A wall either stands right over a spot (at most 0.3 off its middle) or at least 2.8 away from every spot, so a
/// figure standing at a spot never walks out of a wall's area there (a killer's step out of any area forgets the spot).
/// </remarks>
public static class BoardLayout
{
    public const int SpotCount = 9;

    private static readonly float[][] Spots =
    [
        // street: a bus stop of three, two shop doorways, a lone bin under a tree, two by the far lamp and a phone
        // booth out at the end of the street
        [12f, 15f, 18f, 24f, 27f, 44f, 62f, 65f, 87f],
        // temple: an urn by the gate, a row of three in the colonnade, the hall's lone chest, two at the altar,
        // the side shrine and the back gate
        [7.5f, 22f, 25f, 28f, 38f, 52f, 55f, 76f, 88f],
        // forest: ones with long gaps between them, a pair by the fallen tree, three in the clearing at the far end
        [7.5f, 17f, 32f, 35f, 47f, 66f, 82f, 85f, 88f],
        // hospital: two by the door, a ward of three round a screen, a pair in the corridor, the lift, the far ward
        [12f, 15f, 22f, 25f, 28f, 45f, 48f, 67f, 88f],
        // mansion: the hall clock, a pair by the stairs, the gallery of three round a suit of armour, then one room each
        [7.5f, 15f, 18f, 32f, 35f, 38f, 57f, 74f, 88f],
    ];

    private static readonly float[][] Walls =
    [
        [35f, 15f, 44.2f, 75f, 86.8f],
        [25f, 33f, 52.2f, 65f, 87.8f],
        [32f, 47.2f, 56f, 66.2f, 75f],
        [25f, 36.5f, 48.3f, 57f, 78f],
        [26.5f, 35f, 47f, 74.2f, 81f],
    ];

    /// <summary>World x of spot k of a map.</summary>
    public static float SpotX(int map, int k) => Spots[map][k];

    public static readonly Vector2 SpotArea = new(1.2f, 2.4f);
    public static readonly Vector2 CharacterArea = new(0.8f, 2.0f);
    /// <summary>A wall's trigger area: while anything overlaps it the wall is drawn half see-through.</summary>
    public static readonly Vector2 WallArea = new(2.0f, 3.0f);

    public static float[] WallX(int map) => (float[])Walls[map].Clone();

    /// <summary>World position of the finale object of maps 1, 2 and 4.</summary>
    public static Vector3? WinObjAt(int map) => map switch
    {
        1 => new Vector3(12f, 10.5f, 0),
        2 => new Vector3(12.8f, 3.91f, 0),
        4 => new Vector3(9.7f, 7f, 0), // with the frame picture's pivot, hangs above the killer's spot at x = 12
        _ => null,
    };
}
