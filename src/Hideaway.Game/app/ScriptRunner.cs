using System.Globalization;

namespace Hideaway.Game.App;

/// <summary>
/// Plays a list of steps as a player would, one before each frame: a key name ("Enter", "1", "S") taps
/// that key; "type:TEXT" types; "wait:N" waits N frames; "scene:NAME" waits for that scene;
/// "show:OBJECT" waits until an interface object of that name shows; "shot:FILE" saves a screenshot;
/// "profile" logs the gold, the name, whether the name entry shows and the unlocked maps; "quit" closes the game.
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<string> _steps;
    private int _next;
    private int _waitFrames;
    private readonly List<UiElement> _visible = new();

    /// <summary>Saves a screenshot (set by the window; a headless run skips shots).</summary>
    public Action<string>? Screenshot;

    public ScriptRunner(string script) =>
        _steps = script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    public bool Done => _next >= _steps.Count;

    /// <summary>Checks every step's form; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static void Validate(string script)
    {
        foreach (var step in new ScriptRunner(script)._steps)
        {
            var (verb, arg) = Split(step);
            switch (verb)
            {
                case "wait" when int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out _):
                case "scene" or "show" or "shot" or "type" when arg.Length > 0:
                case "profile" or "quit" when arg.Length == 0:
                    break;
                default:
                    if (arg.Length > 0 || ParseKey(verb) == null) throw new ArgumentException($"--script: cannot read the step '{step}'");
                    break;
            }
        }
    }

    /// <summary>Runs before a frame; may feed that frame's input.</summary>
    public void BeforeFrame(World world)
    {
        if (_waitFrames > 0) { _waitFrames--; return; }
        if (Done) return;
        var (verb, arg) = Split(_steps[_next]);
        switch (verb)
        {
            case "wait":
                _waitFrames = int.Parse(arg, CultureInfo.InvariantCulture);
                break;
            case "scene":
                if (world.Scenes.Current?.Name != arg) return;
                break;
            case "show":
                if (!Shows(world, arg)) return;
                break;
            case "shot":
                Screenshot?.Invoke(arg);
                break;
            case "type":
                world.Input.Type(arg);
                break;
            case "profile":
                world.Log.Info("profile: gold " + ProfileValues.GetInt(ProfileKeys.Gold).ToString(CultureInfo.InvariantCulture)
                    + ", name '" + ProfileValues.GetString(ProfileKeys.Name) + "', name entry " + (Shows(world, "NameUi") ? "shown" : "hidden")
                    + ", maps " + string.Join(" ", Enumerable.Range(0, MatchConstants.MapCount).Where(n => ProfileValues.GetInt(ProfileKeys.Map(n)) != 0)));
                break;
            case "quit":
                world.Quit();
                break;
            default:
                world.Input.Tap(ParseKey(verb)!.Value);
                _waitFrames = 2;
                break;
        }
        _next++;
    }

    private bool Shows(World world, string name)
    {
        _visible.Clear();
        world.Ui.CollectVisible(_visible);
        return _visible.Any(e => e.Entity.Name == name);
    }

    private static (string Verb, string Arg) Split(string step)
    {
        var colon = step.IndexOf(':');
        return colon < 0 ? (step, "") : (step[..colon], step[(colon + 1)..]);
    }

    private static Key? ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Num0 + (name[0] - '0');
        if (name.Equals("Esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        return Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None ? k : null;
    }
}
