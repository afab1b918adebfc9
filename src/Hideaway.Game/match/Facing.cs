namespace Hideaway.Game.Match;

/// <summary>The facing rule: moved right since last frame → scale (1.3, 1, 1); left → (−1.3, 1, 1); else unchanged.</summary>
internal static class Facing
{
    public static float Apply(Placement t, float lastX)
    {
        var x = t.Position.X;
        if (x > lastX) t.LocalScale = new Vector3(1.3f, 1, 1);
        else if (x < lastX) t.LocalScale = new Vector3(-1.3f, 1, 1);
        return x;
    }
}
