/*
 * Shows one promotion at a time on a button, picked by weighted chance from a list of picture,
 * link and weight. When the component is switched on it may first read a stored list from the
 * profile, then asks the server for a fresh one. Either source fills the same parallel lists and
 * restarts one repeating draw. Each draw sends its picture down a still path, which decodes it
 * into a sprite, or an animated path, which hands an address to the GIF player. Files and network
 * are handled in background tasks, while routines wait for them and then touch the scene. A draw
 * counter keeps a late still picture from replacing a newer draw.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Hideaway.Content.Raster;

namespace Hideaway.Game.Promo;

/// <summary>
/// The promotion button: its picture (still or animated) and link come from the promotion server and
/// rotate by weight every 30 seconds. The same answer carries two advert settings for the advert
/// director. Pictures and the last answer are cached in the data folder; the list is kept in the profile.
/// </summary>
public class ClickWebtoButton : Component
{
    public const string RequestPath = "/uppic/Home/Index/index/sid/16";
    public const string AnimParameter = "AnimStatus";
    public const float Rotation = 30f;

    public GifPlayer? gifPlayer;
    public string linkValue = "";
    public string pictureValue = "";
    public int AnimationStatus;
    /// <summary>
    /// The close button, the picture and the GIF window must be assigned before OnCreate runs,
    /// because it uses them without a null check. The picture's own button is looked up there.
    /// </summary>
    public UiButton buttonCloseWeb = null!;
    public UiImage buttonWebImage = null!;
    public UiButton button = null!;
    public FramePlayer? buttonAnim;
    public Entity gifWindow = null!;
    public string tuiguangstrfinal = "";
    public string desPath = "";
    public string path = "";
    public string savePath = "";
    public int GamePanelCount;
    /// <summary>
    /// The index last drawn, or -1 before the first draw. It can differ from the entry on screen
    /// when GamePanelCount is 1.
    /// </summary>
    public int PicsNum = -1;
    public List<string> PicLink = new();
    /// <summary>
    /// Pics, Links and Pros are parallel: index n in each belongs to the same entry, so they must
    /// be filled and cleared together. PicLink holds the raw parts of the server list instead.
    /// </summary>
    public List<string> Pics = new();
    public List<string> Links = new();
    public List<int> Pros = new();

    /// <summary>Base address of the promotion server; the request is made only when it is an http or https address.
    /// Empty: there is no server, and the button stays hidden.</summary>
    public string ServerBase = "";

    /// <summary>The persistent data folder; with none, nothing is requested or cached.</summary>
    public string DataDirectory = "";

    /// <summary>The scene whose button has an animator (the main menu).</summary>
    public bool AnimatedScene = true;

    /// <summary>Shows the stored list as soon as the panel opens (the results panel), before the server answers.</summary>
    public bool ReadBackOnEnable;

    // Each draw bumps this; a picture that arrives for an older draw is cached but not shown.
    private int _draw;
    /// <summary>
    /// Decoded sprites keyed by the full path of their cache file, so a picture that comes round
    /// again needs no second decode.
    /// </summary>
    private readonly Dictionary<string, Sprite> _loaded = new(StringComparer.Ordinal);

    private ILog Log => World.Log;
    private bool Configured => DataDirectory.Length > 0;

    protected override void OnCreate()
    {
        if (Configured)
        {
            // The parts are joined without adding a separator, so the data folder and the
            // constants must supply it between them.
            path = DataDirectory + PromoCache.PictureFolder;
            savePath = DataDirectory + PromoCache.AnswerFolder;
            try { Directory.CreateDirectory(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"promotion: the picture cache {path} cannot be made: {e.Message}"); }
        }
        gifWindow.SetOn(false);
        button = buttonWebImage.Get<UiButton>()!;
        if (AnimatedScene) buttonAnim = buttonWebImage.Get<FramePlayer>();
        button.Interactable = false;
        buttonCloseWeb.Interactable = false;
        CallEvery(nameof(OnChangeBtnAnim), 0, Rotation);
    }

    /// <summary>
    /// The lists are emptied first because the read-back appends to them.
    /// </summary>
    protected override void OnSwitchOn()
    {
        PicLink.Clear();
        Pics.Clear();
        Links.Clear();
        Pros.Clear();
        // The player is expected on the first child of the GIF window. Without one, gifPlayer is
        // null and the animated path shows the window but plays nothing.
        gifPlayer = gifWindow.Placement.Children.Count > 0 ? gifWindow.Placement.Children[0].Entity.Get<GifPlayer>() : null;
        if (gifPlayer != null)
        {
            gifPlayer.AutoPlay = true;
            gifPlayer.FileRoot = path;
            // Removing the handlers before adding them leaves one subscription each, even if this
            // runs again without a switch-off in between.
            gifPlayer.Ready -= OnGifLoaded;
            gifPlayer.LoadError -= OnGifLoadError;
            gifPlayer.Ready += OnGifLoaded;
            gifPlayer.LoadError += OnGifLoadError;
        }
        if (!Configured || ServerBase.Length == 0) return;
        // The read-back comes before the address check, so a stored list can be shown even when
        // the server address is then refused.
        if (ReadBackOnEnable) OnGameEnd();
        if (!PromoHttp.IsWebAddress(ServerBase))
        {
            Log.Warn($"promotion: the server address '{PromoAnswer.Clip(ServerBase)}' is not an http or https address; no promotion");
            return;
        }
        StartRoutine(GetInterface(ServerBase.TrimEnd('/') + RequestPath));
    }

    /// <summary>
    /// Stopping the routines keeps late results away from the scene. A background task already
    /// started is not cancelled and may still write its cache file.
    /// </summary>
    protected override void OnSwitchOff()
    {
        if (gifPlayer != null)
        {
            gifPlayer.Ready -= OnGifLoaded;
            gifPlayer.LoadError -= OnGifLoadError;
        }
        CancelCall();
        StopAllRoutines();
    }

    /// <summary>The server request: advert settings stored, the answer cached, the list handed on.</summary>
    public IEnumerator GetInterface(string uri)
    {
        var request = PromoHttp.GetAsync(uri, PromoHttp.AnswerLimit);
        yield return request;
        var fetch = request.Result;
        if (fetch.Body == null)
        {
            Log.Error(uri + "error：" + fetch.Error);
            yield break;
        }
        // The body is decoded, written and parsed in a task. The profile and the lists are changed
        // after the yield, back in the routine.
        var reading = Task.Run(() => Digest(fetch.Body, savePath));
        yield return reading;
        var (answer, problem) = reading.Result;
        if (problem != null) Log.Warn("promotion: " + problem);
        if (answer == null) yield break;
        if (answer.AdsCount != null)
        {
            ProfileValues.SetString(ProfileKeys.AdsCount, answer.AdsCount);
            ProfileValues.SetString(ProfileKeys.AdsType, answer.AdsType!);
        }
        if (answer.ListText != null) tuiguangstrfinal = answer.ListText;
        if (answer.Feeds) OnGetPicLink(answer.ListText!);
        else Log.Info("promotion: the list is not shown: " + answer.Refusal);
    }

    /// <summary>Off the game thread: writes "aa.json" and reads the answer. The answer is null when it holds no JSON array.</summary>
    private static (PromoAnswer? Answer, string? Problem) Digest(byte[] body, string folder)
    {
        var text = new UTF8Encoding(false).GetString(body);
        // GetString keeps a leading byte order mark as a character, and a JSON parser would reject
        // it, so it is cut off here.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var unescaped = PromoAnswer.Unescape(text);
        string? problem = null;
        // A failed write is noted but does not stop the reading: the answer is still returned,
        // together with the problem.
        try
        {
            Directory.CreateDirectory(folder);
            PromoCache.WriteAtomic(folder + PromoCache.AnswerFile, Encoding.UTF8.GetBytes(unescaped));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"{PromoCache.AnswerFile} cannot be written: {e.Message}"; }
        // The document is disposed when the method returns, so Read has to copy out what it needs
        // before then.
        using var doc = PromoAnswer.Parse(text, unescaped);
        if (doc == null) return (null, problem ?? "the answer is not a JSON array");
        return (PromoAnswer.Read(doc.RootElement), problem);
    }

    /// <summary>Splits the list into entries, stores them and starts the display.</summary>
    public void OnGetPicLink(string msg)
    {
        // "a;b;3;c;d;7" gives six parts and so two entries with weights 3 and 7. A trailing
        // semicolon adds an empty part and the list is refused, as is an empty string, which
        // splits into one part.
        var parts = msg.Split(';');
        if (parts.Length % 3 != 0)
        {
            Log.Warn("promotion: the list does not split into entries of picture, link and weight");
            return;
        }
        // All entries are checked before any list is touched, so one bad entry leaves the current
        // lists and their schedule as they were.
        var weights = new int[parts.Length / 3];
        for (var n = 0; n < weights.Length; n++)
        {
            if (PromoAnswer.EntryProblem(n, parts[3 * n], parts[3 * n + 1], parts[3 * n + 2]) is { } problem)
            {
                Log.Warn("promotion: " + problem);
                return;
            }
            // Parse would throw on text that is not a number; this relies on EntryProblem having
            // refused such weights just above.
            weights[n] = int.Parse(parts[3 * n + 2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        // A fresh answer replaces whatever was read back from the profile.
        PicLink.Clear();
        Pics.Clear();
        Links.Clear();
        Pros.Clear();
        PicLink.AddRange(parts);
        for (var k = 0; k < parts.Length; k++)
        {
            switch (k % 3)
            {
                case 0: Pics.Add(parts[k]); break;
                case 1: Links.Add(parts[k]); break;
                // The weight was parsed already, so it is taken by entry number: part 5 is the
                // weight of entry 5 / 3 = 1.
                default: Pros.Add(weights[k / 3]); break;
            }
        }
        for (var n = 0; n < Pics.Count; n++)
        {
            ProfileValues.SetString(ProfileKeys.Pic(n), Pics[n]);
            ProfileValues.SetString(ProfileKeys.Link(n), Links[n]);
            ProfileValues.SetInt(ProfileKeys.Pro(n), Pros[n]);
        }
        // The read-back may have started this schedule already. Cancelling it first keeps a single
        // draw running every 30 seconds.
        CancelCall(nameof(OnShowWebButton));
        CallEvery(nameof(OnShowWebButton), 1, Rotation);
    }

    /// <summary>Rebuilds the lists from the profile (at most 10 entries) and starts the display.</summary>
    public void OnGameEnd()
    {
        for (var n = 0; n < 10; n++)
        {
            var pic = ProfileValues.GetString(ProfileKeys.Pic(n));
            // Reading stops at the first empty or refused entry instead of skipping it, so the
            // lists stay aligned and without gaps.
            if (pic.Length == 0) break;
            var link = ProfileValues.GetString(ProfileKeys.Link(n));
            var pro = ProfileValues.GetInt(ProfileKeys.Pro(n));
            if (PromoAnswer.EntryProblem(n, pic, link, pro.ToString(CultureInfo.InvariantCulture)) != null) break;
            Pics.Add(pic);
            Links.Add(link);
            Pros.Add(pro);
        }
        CancelCall(nameof(OnShowWebButton));
        CallEvery(nameof(OnShowWebButton), 0.5f, Rotation);
    }

    /// <summary>The entries as drawn: each index repeated by its weight, ten values at most.</summary>
    public static List<int> DrawList(IReadOnlyList<int> weights)
    {
        // Weights 3 and 2 give 0,0,0,1,1. Weights 7 and 5 give seven 0s and three 1s, since the
        // list is cut at ten, so later entries can lose their share. Zero or negative weights add
        // nothing.
        var list = new List<int>(10);
        for (var e = 0; e < weights.Count && list.Count < 10; e++)
            for (var k = 0; k < weights[e] && list.Count < 10; k++) list.Add(e);
        return list;
    }

    public void OnShowWebButton()
    {
        if (Pics.Count == 0 || Links.Count == 0 || Pros.Count == 0) return;
        var draws = DrawList(Pros);
        if (draws.Count == 0) return;
        // Each slot is equally likely, so repeated indexes carry the weight: with 0,0,0,1,1 entry
        // 0 comes up three times in five.
        PicsNum = draws[World.Random.Next(draws.Count)];
        // When GamePanelCount is 1 the last entry is shown whatever was drawn.
        var shown = GamePanelCount == 1 ? Pros.Count - 1 : PicsNum;
        if (shown >= Pics.Count || shown >= Links.Count) return;
        // Must be raised before loading starts, because the loading routines copy the number as
        // they begin. Animated draws raise it too, so a late still picture cannot cover them.
        _draw++;
        var address = Pics[shown];
        // The match is case-sensitive and may be anywhere in the address; one ending in ".GIF"
        // takes the still path.
        if (address.Contains(".gif", StringComparison.Ordinal)) OnGetTitleSuccess_gif(address);
        else
        {
            pictureValue = address;
            ASyncLoadImage(address);
        }
        linkValue = Links[shown];
    }

    public void ASyncLoadImage(string picUrl)
    {
        // The cache name is derived from the address, so the same address leads to the same file
        // in later sessions.
        var file = path + PromoCache.HashName(picUrl);
        if (File.Exists(file)) StartRoutine(LoadCacheImage(file));
        else StartRoutine(DownLoadNewPicture(picUrl));
    }

    public IEnumerator LoadCacheImage(string file)
    {
        // Copied before the first yield; comparing it after the wait tells whether another draw
        // has happened meanwhile.
        var draw = _draw;
        if (!_loaded.TryGetValue(file, out var sprite))
        {
            var loading = Task.Run(() => ReadCached(file));
            yield return loading;
            var (image, error) = loading.Result;
            if (image == null)
            {
                Log.Warn($"promotion: the cached picture {file} is unusable ({error}); it is removed");
                yield break;
            }
            sprite = Remember(file, image);
        }
        if (draw == _draw) ShowStill(sprite);
    }

    private static (Image? Image, string? Error) ReadCached(string file)
    {
        try
        {
            var image = PromoPictures.DecodeStill(File.ReadAllBytes(file), out var error);
            // Deleting a file that cannot be decoded makes the next draw of this address download
            // it again instead of failing on the same file.
            if (image == null) File.Delete(file);
            return (image, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, e.Message); }
    }

    public IEnumerator DownLoadNewPicture(string url)
    {
        var draw = _draw;
        var file = path + PromoCache.HashName(url);
        // The task has three outcomes: no image and a reason, an image with a note that it was not
        // cached, or an image alone. The second is still shown.
        var loading = Task.Run(async () =>
        {
            var fetch = await PromoHttp.GetAsync(url, PromoHttp.PictureLimit).ConfigureAwait(false);
            if (!fetch.Success) return ((Image?)null, fetch.Error ?? $"status {fetch.Status}");
            var image = PromoPictures.DecodeStill(fetch.Body!, out var error);
            if (image == null) return (null, error);
            // The decoded image is stored as PNG, so the cached bytes differ from those the server
            // sent.
            try { PromoCache.WriteAtomic(file, Png.Encode(image)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (image, $"not cached: {e.Message}"); }
            return (image, (string?)null);
        });
        yield return loading;
        var (picture, problem) = loading.Result;
        if (problem != null) Log.Warn($"promotion: picture {PromoAnswer.Clip(url)}: {problem}");
        if (picture == null) yield break;
        var sprite = Remember(file, picture);
        if (draw == _draw) ShowStill(sprite);
    }

    private Sprite Remember(string file, Image image)
    {
        // With 16 sprites held, the next one stored empties the whole table first and is then
        // alone in it. Dropped pictures are decoded again from disk when drawn.
        if (_loaded.Count >= 16) _loaded.Clear();
        return _loaded[file] = GetSprite(image);
    }

    /// <summary>A sprite of the whole picture, pivot at the lower left corner.</summary>
    public static Sprite GetSprite(Image texture) => new(texture, 100, Vector2.Zero, "promotion");

    private void ShowStill(Sprite sprite)
    {
        buttonWebImage.Sprite = sprite;
        buttonWebImage.Entity.SetOn(true);
        buttonCloseWeb.Entity.SetOn(true);
        // Must come before OnChangeBtnAnim, which returns at once while the button is not
        // interactable.
        button.Interactable = true;
        buttonCloseWeb.Interactable = true;
        OnChangeBtnAnim();
        gifWindow.SetOn(false);
    }

    public void OnGetTitleSuccess_gif(string msg)
    {
        pictureValue = msg;
        desPath = path + PromoCache.HashName(msg) + ".gif";
        string address;
        if (File.Exists(desPath))
        {
            desPath = "file:///" + desPath.TrimStart('/');
            address = desPath;
        }
        else
        {
            // On a first showing the player gets the web address straight away, while this routine
            // fetches a copy for later draws.
            StartRoutine(downloadRoutine(msg));
            address = msg;
        }
        getGifString(address);
    }

    public IEnumerator downloadRoutine(string url)
    {
        var file = path + PromoCache.HashName(url) + ".gif";
        var loading = Task.Run(async () =>
        {
            var fetch = await PromoHttp.GetAsync(url, PromoHttp.PictureLimit).ConfigureAwait(false);
            if (!fetch.Success) return fetch.Error ?? $"status {fetch.Status}";
            // The bytes are checked before they are written, so a refused picture leaves no cache
            // file. Accepted ones are stored unchanged, which keeps the animation. The task
            // returns null on success.
            if (!PromoPictures.CheckGif(fetch.Body, out _, out _, out _, out var refused)) return refused;
            try { PromoCache.WriteAtomic(file, fetch.Body); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
            return null;
        });
        yield return loading;
        if (loading.Result is { } problem)
        {
            Log.Warn($"promotion: animated picture {PromoAnswer.Clip(url)} not cached: {problem}");
            yield break;
        }
        desPath = "file:///" + file.TrimStart('/');
    }

    public void getGifString(string strurl)
    {
        gifWindow.SetOn(true);
        buttonCloseWeb.Entity.SetOn(true);
        // With the picture button off, the timed animation change also does nothing until a still
        // picture is shown again.
        button.Interactable = false;
        if (gifPlayer == null) return;
        // The address is set before Init starts the load. The outcome comes back through
        // OnGifLoaded or OnGifLoadError.
        gifPlayer.Url = strurl;
        gifPlayer.Init();
    }

    public void OnGifLoaded()
    {
        gifPlayer?.Play();
        // The animated picture can be closed like a still one.
        buttonCloseWeb.Interactable = true;
    }

    public void OnGifLoadError() => Log.Error("Error Loading GIF");

    public void OnChangeBtnAnim()
    {
        if (!button.Interactable) return;
        // The upper bound is exclusive, so the status is 0, 1 or 2.
        AnimationStatus = World.Random.Next(0, 3);
        if (AnimatedScene && buttonAnim != null) buttonAnim.SetInteger(AnimParameter, AnimationStatus);
    }

    /// <summary>The picture was clicked: a store-page link opens as it is; anything else tries the store first.</summary>
    public void OpenLinkUrl()
    {
        if (linkValue.Contains("https", StringComparison.Ordinal) && linkValue.Contains("//details", StringComparison.Ordinal)) OpenUrl(linkValue);
        else
        {
            // This call just logs, so in both branches OpenUrl decides whether anything opens. A
            // bare app id is not a web address and opens nothing.
            openAPPinMarket(linkValue);
            OpenUrl(linkValue);
        }
    }

    private void OpenUrl(string link)
    {
        // Links come from the server or the profile, so the scheme is checked here, before
        // anything reaches the system.
        if (!PromoHttp.IsWebAddress(link))
        {
            Log.Info($"promotion: not opening '{PromoAnswer.Clip(link)}': only http and https links are opened");
            return;
        }
        Log.Info($"promotion: opening {link}");
        World.OpenUrl(link);
    }

    /// <summary>There is no app store to hand an app id to on the desktop: the request is logged and nothing opens.</summary>
    public void openAPPinMarket(string appid) =>
        Log.Info($"promotion: store page market://details?id={PromoAnswer.Clip(appid)} not opened: there is no app store on the desktop");

    /// <summary>
    /// Hides the button without cancelling the schedule, so a later draw can bring it back.
    /// </summary>
    public void CloseButton()
    {
        buttonCloseWeb.Entity.SetOn(false);
        buttonWebImage.Entity.SetOn(false);
        gifWindow.SetOn(false);
    }
}
