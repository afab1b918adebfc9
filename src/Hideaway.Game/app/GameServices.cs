namespace Hideaway.Game.App;

/// <summary>
/// What one game world runs on: its profile, the host program it reports to, its settings (settings.json with
/// the command line over it), whether the room service is offered, the device language, the promotion folder,
/// and the state the game's classes reach statically (their <c>Instance</c>s, the hand-off values; see
/// <see cref="PerWorld{T}"/>). The program makes one for its process; each test makes its own, so tests do not
/// share any of it.
/// </summary>
public sealed class GameServices
{
    public IProfileStore Profile { get; set; } = new MemoryProfileStore();
    public IHostProgram? Host { get; set; }
    public GameSettings Settings { get; set; } = new();
    /// <summary>Whether the two-player button reaches a room service at all (the program turns it on; tests choose).</summary>
    public bool RoomOffered { get; set; }
    /// <summary>A locale or culture name; detected from the environment on first use when not set.</summary>
    public string? Language { get; set; }
    /// <summary>The persistent data folder of the promotion button; empty (tests, tools) means no request and no cache.</summary>
    public string PromoFolder { get; set; } = "";
    /// <summary>False in a run that shows nothing (headless): the promotion buttons ask no server.</summary>
    public bool PromoAsks { get; set; } = true;
    /// <summary>Whether this world shows and plays anything (false headless).</summary>
    public bool Presenting { get; }

    /// <summary>The world made with these services, once made.</summary>
    public World? World { get; private set; }

    public GameServices(bool presenting = true) => Presenting = presenting;

    private static GameServices _process = new();
    private static readonly AsyncLocal<GameServices?> Flow = new();

    /// <summary>The services of the world being run: those of this flow of work (a test), else the process's.</summary>
    public static GameServices Current => Flow.Value ?? _process;

    /// <summary>The program's services, seen from every thread.</summary>
    public static void UseForProcess(GameServices services)
    {
        _process = services;
        Flow.Value = null;
        Content.Presentation.Enabled = services.Presenting;
    }

    /// <summary>These services for the rest of the calling flow and the work it starts (a test's own).</summary>
    public static GameServices UseHere(GameServices services)
    {
        Flow.Value = services;
        Content.Presentation.EnabledHere = services.Presenting;
        return services;
    }

    /// <summary>The world of these services, presenting as they do.</summary>
    public World CreateWorld(IClock clock, ILog log, int seed)
    {
        World = new World(clock, log, seed) { Presenting = Presenting };
        return World;
    }

    // The per-world statics: one slot each, numbered as their holders are made.
    private static int _slotCount;
    private object?[] _slots = [];

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal object? Slot(int i) => i < _slots.Length ? _slots[i] : null;

    internal void SetSlot(int i, object? value)
    {
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, Volatile.Read(ref _slotCount)));
        _slots[i] = value;
    }
}

/// <summary>A value a game class keeps statically that belongs to the current world's services.</summary>
public sealed class PerWorld<T>
{
    private readonly int _slot = GameServices.NewSlot();
    private readonly T _initial;
    private readonly Func<T>? _make;

    public PerWorld(T initial = default!) => _initial = initial;

    /// <summary>Each world's value made by <paramref name="make"/> when first asked for (a list each world fills).</summary>
    public PerWorld(Func<T> make) : this() => _make = make;

    public T Value
    {
        get
        {
            var services = GameServices.Current;
            if (services.Slot(_slot) is { } v) return (T)v;
            if (_make == null) return _initial;
            var made = _make();
            services.SetSlot(_slot, made);
            return made;
        }
        set => GameServices.Current.SetSlot(_slot, value);
    }
}
