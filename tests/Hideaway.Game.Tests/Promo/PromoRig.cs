using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Game.Promo;
using Hideaway.Game.Tests.Profile;
using Hideaway.PromoServer;

namespace Hideaway.Game.Tests.Promo;

/// <summary>
/// The promotion server started in this process on a free port, serving a copy of the sample entries,
/// and a promotion button on a virtual clock with its own data folder and an in-memory profile.
/// </summary>
public sealed class PromoRig : IAsyncDisposable
{
    private static readonly Lazy<string> Samples = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "hideaway-promo-samples-" + Environment.ProcessId);
        if (!File.Exists(Path.Combine(dir, "4-butcher.json"))) SampleEntries.Write(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        };
        return dir;
    });

    private readonly TimeSpan _previousTimeout = PromoHttp.Timeout;

    public readonly TempDir Data = new();
    public readonly TempDir Entries = new();
    public readonly MemoryProfileStore Store = new();
    public readonly MemoryLog Log = new();
    public readonly List<string> Opened = new();
    public World World = null!;
    /// <summary>The button's world's services, taken up by <see cref="Build"/> (the start is async, so it cannot).</summary>
    public readonly GameServices Services = new();
    public PromoHost Server = null!;
    public ClickWebtoButton Promo = null!;

    public PromoServerOptions Options => Server.Options;
    public string Picture(string name) => Server.BaseAddress + "/pictures/" + name;
    public string PictureFolder => Data.Path + PromoCache.PictureFolder;
    public string AnswerFolder => Data.Path + PromoCache.AnswerFolder;

    /// <summary>Starts the server on the sample entries (all of them, or those named).</summary>
    public static async Task<PromoRig> Start(params string[] entries)
    {
        var rig = new PromoRig();
        rig.Services.Profile = rig.Store;
        foreach (var f in Directory.GetFiles(Samples.Value))
        {
            var name = Path.GetFileName(f);
            if (name.EndsWith(".json", StringComparison.Ordinal) && entries.Length > 0 && !entries.Contains(Path.GetFileNameWithoutExtension(name))) continue;
            File.Copy(f, rig.Entries.File(name));
        }
        // An answer feeds the button only from four records on: weight-0 fillers make up the number.
        for (var k = entries.Length; entries.Length > 0 && k < 4; k++)
            File.WriteAllText(rig.Entries.File($"9-filler-{k}.json"), """{ "picture": "street.png", "link": "https://filler.example/", "weight": 0 }""");
        rig.Server = await PromoHost.StartAsync(new PromoServerOptions { EntriesFolder = rig.Entries.Path, Quiet = true });
        return rig;
    }

    /// <summary>Builds the button (its request starts at once) and runs until the answer is in.</summary>
    public ClickWebtoButton Build(int gamePanelCount = 0, string? server = null, bool results = false)
    {
        GameServices.UseHere(Services);
        World = Services.CreateWorld(new VirtualClock(), Log, seed: 11);
        World.OpenUrl = Opened.Add;
        World.Build("menu", o =>
        {
            o.Attach<UiRoot>();
            Promo = results ? PromoMenu.AddToResults(o) : PromoMenu.Add(o);
            Promo.DataDirectory = Data.Path;
            Promo.ServerBase = server ?? Server.BaseAddress;
            Promo.GamePanelCount = gamePanelCount;
        });
        Frames(3);
        return Promo;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) World.Step(1.0 / 30);
    }

    public void Seconds(double s) => World.RunFor(s);

    /// <summary>The stored list: Pic, Link and Pro of n = 0.. up to the first empty picture.</summary>
    public List<(string Pic, string Link, int Pro)> StoredList()
    {
        var list = new List<(string, string, int)>();
        for (var n = 0; n < 100 && Store.GetString(ProfileKeys.Pic(n)).Length > 0; n++)
            list.Add((Store.GetString(ProfileKeys.Pic(n)), Store.GetString(ProfileKeys.Link(n)), Store.GetInt(ProfileKeys.Pro(n))));
        return list;
    }

    /// <summary>Every file under the data folder, relative to it.</summary>
    public string[] DataFiles() => Directory.GetFiles(Data.Path, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(Data.Path, f)).Order(StringComparer.Ordinal).ToArray();

    public async ValueTask DisposeAsync()
    {
        PromoHttp.Timeout = _previousTimeout;
        await Server.DisposeAsync();
        Data.Dispose();
        Entries.Dispose();
    }
}
