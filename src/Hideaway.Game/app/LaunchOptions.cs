/*
 * Turns the command line into one LaunchOptions object, which GameBoot reads to equip the services
 * and start a quick match. Parse walks the arguments once and checks values as it stores them, so
 * bad input ends in an ArgumentException and no object is returned. Nullable fields stay null when
 * their option is absent, which lets later code fall back to a setting or a random draw. HelpText
 * prints from Table, which Parse does not consult: a new option needs both a row there and a case
 * in Parse.
 */
using System.Globalization;

namespace Hideaway.Game.App;

/// <summary>Command-line options of the game program.</summary>
public sealed class LaunchOptions
{
    public string? DataDir;
    public string? ScreenshotPath;
    public int Frames = 90;
    public bool Headless;
    public bool Fast;
    public bool Help;
    public bool Version;
    /// <summary>
    /// Null means not given: GameBoot.ApplyQuickMatch then takes role 1 and draws the map and
    /// character at random. Giving any of the three, even as 0, makes QuickMatch true.
    /// </summary>
    public int? Role;
    public int? Map;
    public int? Character;
    public int? Seed;
    public bool Autoplay;
    /// <summary>
    /// GameBoot.StartQuickMatch reads this only after its Online and Autoplay checks, so there it
    /// has no effect without Autoplay or in an online match.
    /// </summary>
    public bool ToFinale;
    public string? Lang;
    public string? GameMode;
    public string? ContactSheetDir;
    public bool Preview;
    public double? MaxSeconds;
    /// <summary>
    /// Parse sets both or neither, since --size is rejected as a whole when either part is bad.
    /// </summary>
    public int? Width, Height;
    public string? Script;
    public bool Online;
    public (string Host, int Port)? RoomServer;
    public int Speed = 1;
    public string? PromoServer;
    public string? Name;

    /// <summary>Starts straight in a match (any of role, map, character or autoplay given).</summary>
    public bool QuickMatch => Role != null || Map != null || Character != null || Online || (Autoplay && Script == null);

    /// <summary>
    /// Help shows the rows in this order, and an empty Arg marks an option that takes no value.
    /// Ranges and defaults in the texts are typed by hand, so they must be changed along with the
    /// checks in Parse and the field initialisers.
    /// </summary>
    public static readonly (string Name, string Arg, string Help)[] Table =
    {
        ("--help", "", "show this help and exit"),
        ("--version", "", "print the version and exit"),
        ("--data-dir", "DIR", "where the profile, settings and log live (default: the system's per-user data folder, see the README)"),
        ("--role", "killer|civilian", "start an offline match at once in this role"),
        ("--map", "0..4", "map of that match"),
        ("--character", "0..16", "character of that match"),
        ("--seed", "N", "fix every random draw"),
        ("--autoplay", "", "a simple bot plays the player's side (with --script: in every match started from the menu)"),
        ("--to-finale", "", "with --autoplay as the killer: the bot spares the main civilian, so the match reaches its finale"),
        ("--online", "", "the quick match goes through matchmaking against the room service, as the two-player button does"),
        ("--room-server", "HOST:PORT", "the room service to use (default from settings.json; on this machine one is started in the game when none answers)"),
        ("--speed", "N", "with --online --headless: the clock runs N times real time (1..8; both devices must use the same)"),
        ("--headless", "", "run with no window, as fast as the virtual clock allows (prints the results as JSON)"),
        ("--fast", "", "in the window: fixed 1/30 s steps drawn as fast as the machine can (same course as --headless with the same seed)"),
        ("--max-seconds", "S", "stop a headless run after S seconds of game time (default 900)"),
        ("--name", "NAME", "the player's name, kept in the profile as the name entry keeps it (1 to 20 characters)"),
        ("--lang", "CODE", "stand in for the device language (for example zh-CN, en-US)"),
        ("--game-mode", "TEXT", "stand in for the host's game mode call (default \"multiple\": the two-player button connects; any text without it keeps that button offline)"),
        ("--screenshot", "FILE", "render some frames, save the picture as PNG and exit"),
        ("--frames", "N", "frames to render before the screenshot (default 90)"),
        ("--size", "WxH", "window size (default 1024x576)"),
        ("--script", "STEPS", "play comma-separated steps from boot: keys (Enter, 1, S, Escape), wait:N frames, scene:NAME, show:OBJECT, type:TEXT, shot:FILE, profile, quit"),
        ("--preview", "", "show the board preview scene"),
        ("--promo-server", "URL", "base address of the promotion server (overrides promotionServer in settings.json)"),
        ("--contact-sheet", "DIR", "write PNG sheets of every picture the game uses and exit"),
    };

    public static string HelpText()
    {
        var lines = new List<string> { "Hideaway — hide and seek with a butcher on the loose.", "", "Usage: Hideaway [options]", "" };
        // The name and argument share a column of 34 characters: "--role killer|civilian" is 22
        // long and gets 12 spaces. A longer pair is not cut, it only pushes its help text to the
        // right.
        foreach (var (name, arg, help) in Table) lines.Add($"  {(name + " " + arg).PadRight(34)}{help}");
        lines.Add("");
        lines.Add("In the game: mouse or keyboard. A/D or ←/→ walk, the key on each button presses it, Esc goes back, F11 toggles full screen.");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Parses arguments; throws <see cref="ArgumentException"/> with a clear message on bad input.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // When an option is repeated the last value wins, while a flag, once set, stays set.
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the following argument as this option's value. Advancing the loop's own i
            // keeps the value from being read as an option in the next round. Whatever follows is
            // taken, even text that starts with dashes.
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            // Both bounds are inclusive. Text that is no whole number, or one too large for an
            // int, gets the same message as a number out of range.
            int Int(int min, int max)
            {
                var v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new ArgumentException($"{a} takes a number from {min} to {max}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--role":
                    // The value is lower-cased first, so "Killer" works too. The numbers 0 and 1
                    // are what ApplyQuickMatch hands on as ThisIdentityID.
                    o.Role = Next().ToLowerInvariant() switch
                    {
                        "killer" or "butcher" or "0" => 0,
                        "civilian" or "1" => 1,
                        var v => throw new ArgumentException($"--role takes killer or civilian, not '{v}'"),
                    };
                    break;
                // The upper bounds here and for --character are literals, while random draws use
                // MatchConstants.MapCount and CharacterCount, so a change to those counts must be
                // carried over by hand.
                case "--map": o.Map = Int(0, 4); break;
                case "--character": o.Character = Int(0, 16); break;
                case "--seed": o.Seed = Int(int.MinValue, int.MaxValue); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--to-finale": o.ToFinale = true; break;
                case "--headless": o.Headless = true; break;
                case "--online": o.Online = true; break;
                case "--speed": o.Speed = Int(1, 8); break;
                case "--room-server":
                    o.RoomServer = RoomServiceSettings.ParseEndpoint(Next());
                    break;
                case "--fast": o.Fast = true; break;
                // The field is a double but only whole seconds are accepted: "2.5" is refused.
                case "--max-seconds": o.MaxSeconds = Int(1, 100000); break;
                case "--name":
                    o.Name = Next();
                    // Blankness is judged on the trimmed name, but length is counted with outer
                    // spaces included, and the name is stored untrimmed. Length counts UTF-16
                    // units, so a character outside the basic plane, such as many emoji, uses two
                    // of the 20.
                    if (o.Name.Trim().Length == 0 || o.Name.Length > 20 || o.Name.Any(char.IsControl))
                        throw new ArgumentException("--name takes 1 to 20 characters, not blank and without control characters");
                    break;
                case "--lang": o.Lang = Next(); break;
                case "--game-mode": o.GameMode = Next(); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--frames": o.Frames = Int(1, 1000000); break;
                case "--preview": o.Preview = true; break;
                case "--script":
                    o.Script = Next();
                    // Checks the steps now, so a misspelt one is reported at parsing and not when
                    // the run reaches it. BeforeFrame relies on this, as it parses wait counts and
                    // keys without handling failure.
                    ScriptRunner.Validate(o.Script);
                    break;
                case "--contact-sheet": o.ContactSheetDir = Next(); break;
                case "--promo-server":
                    o.PromoServer = Next();
                    if (!Promo.PromoHttp.IsWebAddress(o.PromoServer))
                        throw new ArgumentException($"--promo-server takes an http or https address, not '{o.PromoServer}'");
                    break;
                case "--size":
                    var s = Next().Split('x', 'X');
                    // "1280x720" splits into 1280 and 720. A missing or third part, such as "1280"
                    // or "1x2x3", fails the length test before any number is read.
                    if (s.Length != 2 || !int.TryParse(s[0], out var w) || !int.TryParse(s[1], out var h) || w < 320 || h < 180)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, at least 320x180");
                    o.Width = w; o.Height = h;
                    break;
                // Names must match exactly, including case. A joined form such as "--map=2" also
                // lands here, because values are read only from the next argument.
                default: throw new ArgumentException($"unknown option {a} (see --help)");
            }
        }
        return o;
    }
}
