using System.Collections;

namespace Hideaway.Game.Promo;

/// <summary>
/// Plays an animated picture in its <see cref="Target"/> image with each frame's own delay. The address
/// is an http or https address or a "file:///" address inside <see cref="FileRoot"/>; loading and
/// decoding run on the thread pool.
/// </summary>
public sealed class GifPlayer : Component
{
    public UiImage? Target;
    public bool AutoPlay = true;
    public string Url = "";

    /// <summary>The only folder whose files may be played.</summary>
    public string FileRoot = "";

    public event Action? Ready;
    public event Action? LoadError;

    public IReadOnlyList<Sprite> Frames { get; private set; } = Array.Empty<Sprite>();
    public IReadOnlyList<float> Delays { get; private set; } = Array.Empty<float>();
    public bool IsPlaying { get; private set; }
    public int Frame { get; private set; }

    /// <summary>Where the frames of the last load came from: "web", "file" or "" (for the log and tests).</summary>
    public string LoadedFrom { get; private set; } = "";

    private float _shown;
    private int _loads;

    // Pictures played before, by address: shown again without decoding (or uploading) them anew.
    private readonly Dictionary<string, (Sprite[] Frames, float[] Delays, string From)> _played = new(StringComparer.Ordinal);

    /// <summary>Starts loading <see cref="Url"/>; a load started later replaces one still running.</summary>
    public void Init()
    {
        IsPlaying = false;
        var serial = ++_loads;
        if (_played.TryGetValue(Url, out var known))
        {
            Loaded(known.Frames, known.Delays, known.From);
            return;
        }
        StartRoutine(Load(Url, serial));
    }

    private void Loaded(Sprite[] frames, float[] delays, string from)
    {
        Frames = frames;
        Delays = delays;
        LoadedFrom = from;
        if (AutoPlay) Play();
        Ready?.Invoke();
    }

    public void Play()
    {
        if (Frames.Count == 0) return;
        IsPlaying = true;
        Frame = 0;
        _shown = 0;
        if (Target != null) Target.Sprite = Frames[0];
    }

    public void Stop() => IsPlaying = false;

    private IEnumerator Load(string url, int serial)
    {
        var loading = Task.Run(() => Fetch(url, FileRoot));
        yield return loading;
        if (serial != _loads) yield break;
        var (gif, from, error) = loading.Result;
        if (gif == null)
        {
            World.Log.Warn($"animated picture {PromoAnswer.Clip(url)}: {error}");
            LoadError?.Invoke();
            yield break;
        }
        var frames = gif.Frames.Select((f, i) => new Sprite(f, 100, Vector2.Zero, $"promo gif {i}")).ToArray();
        var delays = gif.Delays.ToArray();
        if (_played.Count >= 8) _played.Clear();
        _played[url] = (frames, delays, from);
        Loaded(frames, delays, from);
    }

    private static async Task<(GifFrames? Gif, string From, string? Error)> Fetch(string url, string root)
    {
        byte[] bytes;
        string from;
        if (url.StartsWith("file:///", StringComparison.Ordinal))
        {
            var file = Path.GetFullPath(url["file://".Length..]);
            var folder = Path.GetFullPath(root.Length > 0 ? root : ".");
            if (root.Length == 0 || !file.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal)) return (null, "", "only the picture cache is read");
            try { bytes = await File.ReadAllBytesAsync(file).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, "", e.Message); }
            from = "file";
        }
        else
        {
            var fetch = await PromoHttp.GetAsync(url, PromoHttp.PictureLimit).ConfigureAwait(false);
            if (!fetch.Success) return (null, "", fetch.Error ?? $"status {fetch.Status}");
            bytes = fetch.Body!;
            from = "web";
        }
        var gif = PromoPictures.DecodeGif(bytes, out var error);
        return (gif, from, error);
    }

    protected override void AfterFrame()
    {
        if (!IsPlaying || Frames.Count == 0 || Target == null) return;
        _shown += Time.UnscaledDeltaTime;
        var guard = 0;
        while (_shown >= Delays[Frame] && guard++ < Frames.Count)
        {
            _shown -= Delays[Frame];
            Frame = (Frame + 1) % Frames.Count;
        }
        Target.Sprite = Frames[Frame];
    }
}
