using System.Globalization;
using System.Text;

namespace Hideaway.Game.App;

/// <summary>Sets up a world for the game: scenes, templates, and where to start.</summary>
public static class GameBoot
{
    public static void RegisterScenes(World world)
    {
        PreviewScene.Register(world);
        OfflineScene.Register(world);
        MulGameScene.Register(world);
        BootScene.Register(world);
        MainScene.Register(world);
    }

    /// <summary>Hand-off values of a quick match from the command line (random where not given).</summary>
    public static void ApplyQuickMatch(LaunchOptions o, Random random)
    {
        UIContorll.ThisIdentityID = o.Role ?? 1;
        UIContorll.ThisMapID = o.Map ?? random.Next(0, MatchConstants.MapCount);
        UIContorll.ThisMemberID = o.Character ?? random.Next(0, MatchConstants.CharacterCount);
    }

    /// <summary>Starts a quick offline match, with the bot when asked.</summary>
    public static void StartQuickMatch(World world, LaunchOptions o)
    {
        ApplyQuickMatch(o, world.Random);
        // The boot scene is skipped, but its language choice still holds.
        DeviceLanguage.WriteToProfile();
        if (o.Online)
        {
            OnlineQuickMatch.Start(world, o);
            return;
        }
        world.Scenes.SwitchNow(OfflineScene.Name);
        if (!o.Autoplay) return;
        var bot = world.CreateEntity("Autoplay").Attach<Autoplay>();
        if (o.ToFinale) bot.Spare = s => s.MyHideMember is OfflineMemberAi;
    }

    /// <summary>Gives the program's services what the command line and settings.json say: the settings with
    /// --room-server and --promo-server over theirs, the host, the device language, the promotion folder.</summary>
    public static void Equip(GameServices services, LaunchOptions o, GameSettings settings, string dataDir, IHostProgram host,
        Func<string, string?> environment)
    {
        if (o.RoomServer is { } at) (settings.RoomService.Address, settings.RoomService.Port) = at;
        if (!string.IsNullOrEmpty(o.PromoServer)) settings.PromotionServer = o.PromoServer;
        services.Settings = settings;
        services.Host = host;
        services.RoomOffered = true;
        services.PromoFolder = Path.GetFullPath(dataDir).TrimEnd('/');
        services.PromoAsks = !o.Headless;
        services.Language = DeviceLanguage.Detect(o.Lang, environment);
    }

    /// <summary>One JSON object per results row (in the order the closing panel shows them), then a summary.</summary>
    public static string ReportJson(GameControllBase r, string? mode = null, bool? master = null)
    {
        var sb = new StringBuilder();
        for (var k = r.itemDatas.Count - 1; k >= 0; k--)
        {
            var d = r.itemDatas[k];
            sb.Append("{\"H\":").Append(d.H).Append(",\"N\":").Append(Json(d.N)).Append(",\"S\":").Append(Json(d.S))
              .Append(",\"F\":").Append(d.F).Append(",\"G\":").Append(d.G).Append('}').Append('\n');
        }
        var winner = r.Winner == Act.杀手 ? "killer" : "civilians";
        sb.Append("{\"winner\":\"").Append(winner).Append("\",\"living\":").Append(r.AllMemberCount)
          .Append(",\"goldAwarded\":").Append(r.GoldAwarded)
          .Append(",\"gameSeconds\":").Append((r.EndedAt - r.StartedAt).ToString("0.###", CultureInfo.InvariantCulture))
          .Append(",\"map\":").Append(r.MapID)
          .Append(",\"role\":\"").Append(r.MyAct == Act.杀手 ? "killer" : "civilian").Append('"');
        if (mode != null) sb.Append(",\"mode\":\"").Append(mode).Append('"');
        if (master != null) sb.Append(",\"master\":").Append(master.Value ? "true" : "false");
        sb.Append('}');
        return sb.ToString();
    }

    private static string Json(string? s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s ?? "")
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
