namespace Hideaway.Engine;

/// <summary>A run of pictures over a duration; a clip that does not loop may call a method by name when it ends.</summary>
public sealed class FrameClip(string name, float duration, IReadOnlyList<Sprite> frames, bool loop = false, string? endEvent = null)
{
    public string Name { get; } = name;
    public float Duration { get; } = duration;
    public IReadOnlyList<Sprite> Frames { get; } = frames;
    public bool Loop { get; } = loop;
    /// <summary>Method called on the object's components when a non-looping clip reaches its end.</summary>
    public string? EndEvent { get; } = endEvent;

    public Sprite? FrameAt(float time)
    {
        if (Frames.Count == 0) return null;
        if (Duration <= 0) return Frames[^1];
        var t = Loop ? time % Duration : Math.Min(time, Duration);
        var i = (int)(t / Duration * Frames.Count);
        return Frames[Math.Clamp(i, 0, Frames.Count - 1)];
    }
}
