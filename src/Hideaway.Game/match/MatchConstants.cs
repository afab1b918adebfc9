/*
 * Sizes the referee's arrays and fixes the slot numbers and start places that the match code
 * shares.
 */
namespace Hideaway.Game.Match;

/// <summary>Fixed numbers of every match.</summary>
public static class MatchConstants
{
    public const int CharacterCount = 17;
    public const int MapCount = 5;
    public const int CivilianCount = 9;
    public const int SpotCount = 9;
    /// <summary>
    /// Last valid index of a CivilianCount array (0 to 8), so the two must change together.
    /// </summary>
    public const int MainSlot = 8;
    /// <summary>
    /// One past the last character index, 16, so MemberHeadSprList holds CharacterCount + 1
    /// entries.
    /// </summary>
    public const int KillerHead = 17;
    public const int PhaseSeconds = 30;
    public const float WalkSpeed = 10f;
    public const float JoystickMinX = -5.6f;
    public const float JoystickMaxX = 90f;
    public const float KillerHomeX = -20f;

    public static readonly Vector3 MapPlace = new(0, 1, 0);
    /// <summary>
    /// Its x repeats KillerHomeX, -20.
    /// </summary>
    public static readonly Vector3 KillerPlace = new(-20, 0, 0);
    public static readonly Vector3 MainPlace = new(0, 0, 0);

    /// <summary>Entry place of the computer civilian of slot 0..7: x = 10, 20, …, 80.</summary>
    public static Vector3 SlotPlace(int slot) => new(10 + 10 * slot, 0, 0);

    /// <summary>Template paths.</summary>
    public static string SitePath(int map) => "Site/" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
