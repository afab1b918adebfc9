namespace Hideaway.Game.Frontend;

/// <summary>A restartable fade of an overlay picture's alpha, like a tweening animation set up in a scene.</summary>
public class FadeAnimation : Component
{
    public UiImage image = null!;
    public float From;
    public float To = 1;
    public float Duration = 0.35f;

    /// <summary>Runs once each time the fade reaches its end.</summary>
    public event Action? Completed;

    private Tween? _tween;

    public bool IsPlaying => _tween is { IsActive: true };

    /// <summary>Starts the fade again from its beginning.</summary>
    public void Restart()
    {
        _tween?.Stop();
        image.Color = image.Color.WithAlpha(From);
        _tween = image.FadeTo(To, Duration).Easing(Ease.Linear).OnRealTime(true).Then(() => Completed?.Invoke());
    }
}
