using System.Runtime;
using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EKey = Hideaway.Engine.Key;

namespace Hideaway.Engine.Raylib;

/// <summary>How the window starts.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Hideaway";
    public int WindowWidth { get; init; } = 1024;
    public int WindowHeight { get; init; } = 576;
    public int Fps { get; set; } = 30;
    /// <summary>Size of the picture the game draws into; the window shows it letterboxed.</summary>
    public int RenderWidth { get; set; } = 1024;
    public int RenderHeight { get; set; } = 576;
    /// <summary>Save the picture after <see cref="ScreenshotFrames"/> frames and close.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 60;
    public bool Hidden { get; init; }
    /// <summary>Draw as fast as possible, whatever frame rate the game asks for (checks and benchmarks).</summary>
    public bool Uncapped { get; init; }
}

/// <summary>The desktop window: runs a world's frame loop at a fixed rate, feeds it mouse and keyboard
/// input in design coordinates, draws it letterboxed and plays its sound.</summary>
public sealed class RaylibHost : IFrameHost, IDisposable
{
    private readonly WindowOptions _options;
    private readonly ILog _log;
    private RenderTexture2D _target;
    private bool _targetLoaded;
    private FontSet? _fonts;
    private Renderer? _renderer;
    private RaylibAudio? _audio;
    private bool _open;

    public RaylibHost(WindowOptions options, ILog log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>Called after the window opens and before the first frame (resolution, monitor size...).</summary>
    public event Action<RaylibHost>? Opened;

    /// <summary>Raised once the first frame has been shown.</summary>
    public event Action<RaylibHost>? FirstFrame;

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    public int MonitorWidth => Rl.GetMonitorWidth(Rl.GetCurrentMonitor());
    public int MonitorHeight => Rl.GetMonitorHeight(Rl.GetCurrentMonitor());

    public void SetFrameRate(int fps)
    {
        _options.Fps = fps;
        if (_open) Rl.SetTargetFPS(_options.Uncapped ? 0 : fps);
    }

    /// <summary>Changes the size of the picture the game is drawn into.</summary>
    public void SetRenderResolution(int width, int height)
    {
        _options.RenderWidth = Math.Max(64, width);
        _options.RenderHeight = Math.Max(36, height);
        if (!_open) return;
        if (_targetLoaded) Rl.UnloadRenderTexture(_target);
        _target = Rl.LoadRenderTexture(_options.RenderWidth, _options.RenderHeight);
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetLoaded = true;
    }

    public void Open()
    {
        // Raylib crashes the process when it cannot reach the display, rather than failing: ask first, and hold the
        // connection that asked until the window has its own. A display server resets when its last client leaves,
        // and a window library that connects during that reset fails and crashes as if there were no display.
        using var display = DisplayCheck.Connect();
        if (display.Problem is { } problem)
            throw new InvalidOperationException($"the window could not be opened: {problem}; --headless runs a match without one");
        // what needs no window is found while the window opens: the fonts' files, the button handler's address
        var fonts = Task.Run(() => new FontSet(_log));
        var clicks = Task.Run(MouseClicks.Find);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        _open = true;
        Rl.SetWindowMinSize(320, 180);
        Rl.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        if (MouseClicks.Install(clicks.GetAwaiter().GetResult()) is { } why) _log.Info($"quick clicks may be missed: {why}");
        Rl.SetTargetFPS(_options.Uncapped ? 0 : _options.Fps);
        _fonts = fonts.GetAwaiter().GetResult();
        _renderer = new Renderer(_fonts);
        OpenAudio();
        SetRenderResolution(_options.RenderWidth, _options.RenderHeight);
        Opened?.Invoke(this);
    }

    /// <summary>A connection to the X display made before the window's, or why none could be made.</summary>
    private sealed unsafe class DisplayCheck : IDisposable
    {
        private IntPtr _lib;
        private IntPtr _display;
        private delegate* unmanaged<IntPtr, int> _close;

        public string? Problem { get; private init; }

        public static DisplayCheck Connect()
        {
            if (!OperatingSystem.IsLinux()) return new DisplayCheck();
            var x11 = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(x11))
                return new DisplayCheck
                {
                    Problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "there is no display (DISPLAY is not set)" : null,
                };
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return new DisplayCheck(); // cannot check; let the window try
            var check = new DisplayCheck { _lib = lib };
            try
            {
                var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
                check._close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
                // A server resetting after another program's last window closed refuses for a moment: try a few times.
                for (var attempt = 0; attempt < 20 && check._display == IntPtr.Zero; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(50);
                    check._display = open(IntPtr.Zero);
                }
                if (check._display != IntPtr.Zero) return check;
                check.Dispose();
                return new DisplayCheck { Problem = $"the display {x11} cannot be reached" };
            }
            catch (EntryPointNotFoundException)
            {
                check.Dispose();
                return new DisplayCheck();
            }
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) _close(_display);
            _display = IntPtr.Zero;
            if (_lib != IntPtr.Zero) NativeLibrary.Free(_lib);
            _lib = IntPtr.Zero;
        }
    }

    /// <summary>Runs frames of one world until the window closes, the world asks to quit, or the screenshot is taken.</summary>
    public void Run(World world, Action<World>? beforeFrame = null) => Run(() =>
    {
        beforeFrame?.Invoke(world);
        return world;
    });

    /// <summary>Runs frames until the window closes, the world asks to quit, or the screenshot is taken.</summary>
    /// <param name="currentWorld">The world to show this frame, asked at the start of every frame.</param>
    public void Run(Func<World> currentWorld)
    {
        if (!_open) Open();
        while (!Rl.WindowShouldClose())
        {
            var world = currentWorld();
            if (world.QuitRequested) break;
            RunFrame(world);
            if (_options.ScreenshotPath != null && Frames >= _options.ScreenshotFrames)
            {
                SaveScreenshot(_options.ScreenshotPath);
                break;
            }
        }
    }

    /// <summary>One frame: input, the world's update, sound, drawing.</summary>
    public void RunFrame(World world)
    {
        if (_audio != null && world.Audio is not RaylibAudio) world.Audio = _audio;
        ApplyScreen(world);
        if (Rl.IsKeyPressed(KeyboardKey.F11)) Rl.ToggleBorderlessWindowed();
        FeedInput(world);
        world.Frame();
        world.Audio.Update();
        _drawing = world;
        Present(_drawWorld ??= () => _renderer!.DrawWorld(_drawing!, _options.RenderWidth, _options.RenderHeight),
            _drawInterface ??= (x, y, w, h) => _renderer!.DrawInterface(_drawing!, x, y, w, h));
        Frames++;
        if (Frames == 1) FirstFrame?.Invoke(this);
        LetGoOfPictures(world);
    }

    private Scene? _scene;
    private long _collectAt = -1;

    // A few frames after a scene change the pictures only the old scene held are collected, and their textures
    // unloaded soon after; between changes, textures whose pictures went are looked for now and then.
    private void LetGoOfPictures(World world)
    {
        if (world.Scenes.Current != _scene)
        {
            _scene = world.Scenes.Current;
            if (Frames > 1) _collectAt = Frames + 3;
        }
        if (Frames == _collectAt)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
        if (Frames == _collectAt + 30 || Frames % 300 == 0) _renderer?.Sweep();
    }

    // One delegate for every frame's drawing, rather than a new closure per frame.
    private World? _drawing;
    private Action? _drawWorld;
    private Action<float, float, int, int>? _drawInterface;

    private void OpenAudio()
    {
        Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady()) _audio = new RaylibAudio();
        else _log.Warn("no sound device: the game plays silently");
    }

    private World? _screenOf;
    private int _screenVersion = -1;
    private int _fps = -1;

    /// <summary>Applies what the game asked of the display: render size and frame rate.</summary>
    private void ApplyScreen(World world)
    {
        var s = world.Screen;
        if (_screenOf != world)
        {
            _screenOf = world;
            s.MonitorWidth = MonitorWidth;
            s.MonitorHeight = MonitorHeight;
            world.OpenUrl = OpenUrl;
            _screenVersion = s.Version == 0 ? 0 : -1;
        }
        if (s.Version != _screenVersion)
        {
            _screenVersion = s.Version;
            if (s.RenderWidth != _options.RenderWidth || s.RenderHeight != _options.RenderHeight) SetRenderResolution(s.RenderWidth, s.RenderHeight);
        }
        if (s.TargetFrameRate != _fps)
        {
            _fps = s.TargetFrameRate;
            SetFrameRate(_fps <= 0 ? 30 : _fps);
        }
    }

    private void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warn($"not opening {url}: only http and https addresses are opened");
            return;
        }
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi);
        }
        catch (Exception e) { _log.Warn($"could not open {uri}: {e.Message}"); }
    }

    private (float Scale, float OffX, float OffY) Letterbox()
    {
        float sw = Rl.GetScreenWidth(), sh = Rl.GetScreenHeight();
        var scale = Math.Min(sw / _options.RenderWidth, sh / _options.RenderHeight);
        return (scale, (sw - _options.RenderWidth * scale) / 2, (sh - _options.RenderHeight * scale) / 2);
    }

    private void FeedInput(World world)
    {
        var input = world.Input;
        var (scale, ox, oy) = Letterbox();
        var m = Rl.GetMousePosition();
        var k = UiSystem.DesignWidth / _options.RenderWidth;
        var design = new Vector2((m.X - ox) / scale * k, (m.Y - oy) / scale * k);
        input.MousePosition = design;
        if (MouseClicks.Listening)
        {
            // Every down and up in the order they came, so a click that began and ended since the last frame still clicks.
            _buttons.Clear();
            MouseClicks.Drain(_buttons);
            foreach (var down in _buttons)
                if (down) input.MouseDown(design); else input.MouseUp(design);
        }
        else
        {
            if (Rl.IsMouseButtonPressed(MouseButton.Left)) input.MouseDown(design);
            if (Rl.IsMouseButtonReleased(MouseButton.Left)) input.MouseUp(design);
        }
        // A key pressed and let go between two frames is only in Raylib's queue of presses: keep it as a tap.
        _queued.Clear();
        for (var q = Rl.GetKeyPressed(); q != 0; q = Rl.GetKeyPressed()) _queued.Add((KeyboardKey)q);
        foreach (var (rk, ek) in KeyMap)
        {
            if (Rl.IsKeyPressed(rk) || (_queued.Contains(rk) && Rl.IsKeyDown(rk))) input.KeyDown(ek);
            else if (_queued.Contains(rk)) input.Tap(ek);
            else if (Rl.IsKeyReleased(rk)) input.KeyUp(ek);
        }
        if (Rl.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Tap(EKey.Backspace);
        var text = "";
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed()) text += char.ConvertFromUtf32(c);
        if (text.Length > 0) input.Type(text);
        input.Pad(ReadPad());
    }

    /// <summary>Draws into the render target, then shows it letterboxed in the window.</summary>
    /// <param name="drawOnWindow">When given, draws over the stretched picture at the window's own pixels
    /// (the interface), given the picture's place and size in the window.</param>
    public void Present(Action drawIntoTarget, Action<float, float, int, int>? drawOnWindow = null)
    {
        Rl.BeginTextureMode(_target);
        drawIntoTarget();
        Rl.EndTextureMode();

        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.Black);
        var (scale, ox, oy) = Letterbox();
        var src = new Rectangle(0, 0, _options.RenderWidth, -_options.RenderHeight);
        var dst = new Rectangle(ox, oy, _options.RenderWidth * scale, _options.RenderHeight * scale);
        Rl.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        drawOnWindow?.Invoke(ox, oy, (int)MathF.Round(dst.Width), (int)MathF.Round(dst.Height));
        Rl.EndDrawing();
    }

    /// <summary>Saves the game's picture (at render resolution) as PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"the screenshot cannot be saved to {path}: {e.Message}");
            ScreenshotFailed = true;
            return false;
        }
        // The window draws the interface over the picture; the saved picture holds both at render size.
        if (_drawing != null && _renderer != null)
        {
            Rl.BeginTextureMode(_target);
            _renderer.Draw(_drawing, _options.RenderWidth, _options.RenderHeight);
            Rl.EndTextureMode();
        }
        var img = Rl.LoadImageFromTexture(_target.Texture);
        Rl.ImageFlipVertical(ref img);
        var ok = Rl.ExportImage(img, full);
        Rl.UnloadImage(img);
        if (ok) _log.Info($"screenshot saved to {full}");
        else _log.Error($"the screenshot cannot be saved to {full}");
        ScreenshotFailed |= !ok;
        return ok;
    }

    /// <summary>Set once a screenshot could not be written; the program then ends with a failure.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Renders text into an image with the window's fonts (for sheets composed offline).</summary>
    public FontSet? Fonts => _fonts;
    public Renderer? Renderer => _renderer;

    private static readonly (GamepadButton, PadButton)[] PadMap =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
    };

    private static PadState ReadPad()
    {
        var pad = new PadState();
        if (!Rl.IsGamepadAvailable(0)) return pad;
        pad.Connected = true;
        foreach (var (rb, pb) in PadMap)
            if (Rl.IsGamepadButtonDown(0, rb)) pad = pad.With(pb);
        pad.LeftX = Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        pad.LeftY = Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        return pad;
    }

    private static readonly (KeyboardKey, EKey)[] KeyMap = BuildKeyMap();
    private readonly HashSet<KeyboardKey> _queued = new();
    private readonly List<bool> _buttons = new();

    private static (KeyboardKey, EKey)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, EKey)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, EKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, EKey.Num0 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, EKey.Space), (KeyboardKey.Enter, EKey.Enter), (KeyboardKey.KpEnter, EKey.Enter),
            (KeyboardKey.Escape, EKey.Escape), (KeyboardKey.Backspace, EKey.Backspace), (KeyboardKey.Tab, EKey.Tab),
            (KeyboardKey.Left, EKey.Left), (KeyboardKey.Right, EKey.Right), (KeyboardKey.Up, EKey.Up), (KeyboardKey.Down, EKey.Down),
            (KeyboardKey.F1, EKey.F1), (KeyboardKey.F2, EKey.F2), (KeyboardKey.F11, EKey.F11), (KeyboardKey.Delete, EKey.Delete),
            (KeyboardKey.Home, EKey.Home), (KeyboardKey.End, EKey.End),
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!_open) return;
        _audio?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        if (_targetLoaded) Rl.UnloadRenderTexture(_target);
        if (Rl.IsAudioDeviceReady()) Rl.CloseAudioDevice();
        Rl.CloseWindow();
        _open = false;
    }
}
