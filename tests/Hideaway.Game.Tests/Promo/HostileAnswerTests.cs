/*
 * Feeds the promotion button broken answers and pictures from a local server, then checks the
 * profile, the data folder, the log and the screen. Each test starts a PromoRig, sets its Options
 * or puts picture files in its Entries folder, and only then calls Build, because Build sends the
 * request at once and steps just three frames. Tests that build twice on one rig get a new world
 * but keep the store and the server. PromoHttp.Timeout is shared by the whole process: the rig
 * puts it back when disposed, and the collection keeps these tests from running beside others.
 */
using System.Text;
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Game.Promo;
using Hideaway.Game.Tests.Names;
using Hideaway.PromoServer;

namespace Hideaway.Game.Tests.Promo;

/// <summary>Answers and pictures a broken or hostile server may send: none crashes, writes outside the
/// two cache folders, or changes the stored list.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class HostileAnswerTests
{
    /// <summary>
    /// The list put in the profile before the hostile answer arrives. StoredList reads up to the
    /// first empty picture, so comparing with these two entries shows both an overwritten entry and
    /// an added third one.
    /// </summary>
    private static readonly (string Pic, string Link, int Pro)[] Kept =
    [
        ("https://old.example/a.png", "https://old.example/a", 4),
        ("https://old.example/b.gif", "org.old.b", 1),
    ];

    /// <summary>
    /// The weight goes in without quotes so that the caller picks its JSON type: 1 gives a number,
    /// "\"x\"" gives a string. The setting is put between quotes, so it comes out as a JSON string
    /// even when it reads true.
    /// </summary>
    private static string Record(object setting, string link, string weight, string picture) =>
        $"[0,\"x\",\"{setting}\",\"{link}\",{weight},\"{picture}\"]";

    private static string Answer(string weight = "1", string link = "https://ok.example/", string picture = "http://127.0.0.1:9/a.png", int records = 4) =>
        "[" + string.Join(",", Enumerable.Range(0, records).Select(r => Record(r switch { 0 => "3", 1 => "Admob", 3 => "true", _ => "" }, link, weight, picture))) + "]";

    /// <summary>
    /// Each name must have its case in Arrange. The switch there has no default, so an unmatched
    /// name would leave the server giving its ordinary answer.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "not json", "server error", "nested 100000 deep", "several MiB", "truncated", "10000 records", "weight x",
        "weight 2.5", "link javascript", "link file", "picture file scheme", "picture ftp", "control character", "semicolon",
        "record not an array", "record too short", "never answers", "redirect to another scheme", "json boolean switch",
    };

    /// <summary>
    /// Turns a case name into either a server fault or a raw answer. It must run before Build,
    /// which sends the request.
    /// </summary>
    private static void Arrange(PromoRig rig, string name)
    {
        var o = rig.Options;
        switch (name)
        {
            case "not json": o.Fault = Fault.NotJson; break;
            case "server error": o.Fault = Fault.Error; break;
            // The brackets balance, so the text is well-formed JSON and only its depth is on
            // trial.
            case "nested 100000 deep": o.RawAnswer = new string('[', 100_000) + new string(']', 100_000); break;
            case "several MiB": o.Fault = Fault.Oversized; break;
            case "truncated": o.Fault = Fault.Truncated; break;
            case "10000 records":
                // Two setting records and 9,998 fillers make 10,000. The fillers hold numbers
                // where the link and the picture belong.
                o.RawAnswer = "[" + Record("3", "https://a/", "1", "http://a/p.png") + "," + Record("Admob", "l", "1", "http://a/p.png") + ","
                    + string.Join(",", Enumerable.Repeat("[0,0,\"true\",0,1,0]", 9_998)) + "]";
                break;
            case "weight x": o.RawAnswer = Answer(weight: "\"x\""); break;
            case "weight 2.5": o.RawAnswer = Answer(weight: "2.5"); break;
            case "link javascript": o.RawAnswer = Answer(link: "javascript:alert(1)"); break;
            case "link file": o.RawAnswer = Answer(link: "file:///etc/passwd"); break;
            case "picture file scheme": o.RawAnswer = Answer(picture: "file:///etc/passwd"); break;
            case "picture ftp": o.RawAnswer = Answer(picture: "ftp://127.0.0.1/a.png"); break;
            // The doubled backslashes put the JSON escapes \r and \n in the answer, so real line
            // breaks appear only once it is parsed. The log check in the test looks for them.
            case "control character": o.RawAnswer = Answer(link: "https://ok.example/\\r\\nforged line"); break;
            // The button joins picture, link and weight with semicolons in tuiguangstrfinal, so
            // this link would read there as three fields.
            case "semicolon": o.RawAnswer = Answer(link: "https://ok.example/;http://x;5"); break;
            case "record not an array": o.RawAnswer = Answer().TrimEnd(']') + ",\"https://x/a.png\"]"; break;
            case "record too short": o.RawAnswer = Answer().TrimEnd(']') + ",[0,0,\"\",\"https://x/\"]]"; break;
            // Cuts the wait for a server that never replies to one second. The limit is static,
            // and the rig's DisposeAsync restores it.
            case "never answers": o.Fault = Fault.Hang; PromoHttp.Timeout = TimeSpan.FromSeconds(1); break;
            case "redirect to another scheme": o.Fault = Fault.Redirect; o.RedirectTo = "file:///etc/passwd"; break;
            // Only the switch in record 3 reads "true" with quotes, so this changes that one value
            // from a string to a JSON boolean.
            case "json boolean switch": o.RawAnswer = Answer().Replace("\"true\"", "true"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_answer_feeds_nothing_and_keeps_the_stored_list(string name)
    {
        await using var rig = await PromoRig.Start();
        for (var n = 0; n < Kept.Length; n++)
        {
            rig.Store.SetString(ProfileKeys.Pic(n), Kept[n].Pic);
            rig.Store.SetString(ProfileKeys.Link(n), Kept[n].Link);
            rig.Store.SetInt(ProfileKeys.Pro(n), Kept[n].Pro);
        }
        Arrange(rig, name);
        var promo = rig.Build();
        // A picture from a good answer shows about a second after Build, so two seconds are enough
        // to catch one that wrongly appears.
        rig.Seconds(2);

        // Without a request having reached the server, an unchanged list would prove nothing.
        Assert.True(rig.Server.AnswerRequests >= 1);
        Assert.Equal(Kept, rig.StoredList());
        Assert.Empty(promo.Pics);
        Assert.Null(promo.buttonWebImage.Sprite);
        Assert.False(promo.gifWindow.IsOnInTree);
        NoFailures(rig);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains('\n') || l.Message.Contains('\r'));
        // Passes on an empty folder too: the answer may be cached or not, but no other file may
        // appear.
        Assert.All(rig.DataFiles(), f => Assert.True(f == "ImageCacheJson/aa.json", f));
        Assert.Empty(rig.Opened);
    }

    /// <summary>No sequence or handler ended in an exception.</summary>
    private static void NoFailures(PromoRig rig)
    {
        // Failures are recognised by this text in the log, so the check must follow any change to
        // that wording.
        var failures = rig.Log.Lines.Where(l => l.Message.Contains(" failed:", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.True(failures.Length == 0, string.Join("\n", failures));
    }

    [Fact]
    public async Task Network_failures_log_the_address_and_the_error_and_store_nothing()
    {
        await using var rig = await PromoRig.Start();
        rig.Options.Fault = Fault.Hang;
        PromoHttp.Timeout = TimeSpan.FromSeconds(1);
        rig.Build();
        var uri = rig.Server.BaseAddress + ClickWebtoButton.RequestPath;
        // The colon after "error" is the full-width character, and the ordinal comparison does not
        // accept an ASCII one.
        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(uri + "error：", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.DataFiles(), f => f.StartsWith("ImageCacheJson", StringComparison.Ordinal));
        Assert.Equal("", rig.Store.GetString(ProfileKeys.AdsType));
    }

    [Fact]
    public async Task A_slow_answer_is_waited_for_on_the_virtual_clock()
    {
        await using var rig = await PromoRig.Start();
        rig.Options.Fault = Fault.Slow;
        rig.Options.SlowBy = TimeSpan.FromSeconds(0.5);
        rig.Build();
        // Build steps three frames of 1/30 s, 0.1 s of virtual time against a delay of 0.5 s. The
        // list is full as soon as it returns, so the frames must have waited for the answer.
        Assert.Equal(4, rig.StoredList().Count);
    }

    [Fact]
    public async Task Without_the_switch_or_with_a_bad_weight_only_the_advert_settings_are_stored()
    {
        await using var rig = await PromoRig.Start();
        rig.Options.Switch = "false";
        rig.Options.AdsType = "Admob2";
        rig.Build();
        Assert.Empty(rig.StoredList());
        Assert.Equal("Admob2", rig.Store.GetString(ProfileKeys.AdsType));

        rig.Options.Switch = "true";
        rig.Options.AdsCount = "7";
        rig.Options.RawAnswer = Answer(weight: "\"x\"");
        rig.Build();
        Assert.Empty(rig.StoredList());
        // The raw answer is sent in place of one made from the options, so the count stored is the
        // 3 of its first record and not the 7 set above.
        Assert.Equal("3", rig.Store.GetString(ProfileKeys.AdsCount));
    }

    [Theory]
    [InlineData("broken.png", "broken")]
    [InlineData("huge.gif", "huge")]
    [InlineData("big.png", "big")]
    [InlineData("redirect", "redirect")]
    [InlineData("missing.png", "missing")]
    public async Task A_bad_picture_is_neither_shown_nor_cached(string picture, string kind)
    {
        await using var rig = await PromoRig.Start();
        var file = rig.Entries.File(picture);
        // "redirect" and "missing" write no file: the first uses another address, and the second
        // asks for a picture that is not in the folder.
        switch (kind)
        {
            case "broken":
                // The PNG signature and an IHDR chunk that declares 13 bytes but holds only 3.
                File.WriteAllBytes(file, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 1, 2, 3]);
                break;
            case "huge":
                // Logical screen 60,000 × 60,000, one tiny frame.
                File.WriteAllBytes(file, [.. "GIF89a"u8, 0x60, 0xEA, 0x60, 0xEA, 0x00, 0, 0, 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 0x01, 0, 0x3B]);
                break;
            case "big":
                // One byte over the limit, the smallest size that must be refused.
                File.WriteAllBytes(file, new byte[PromoHttp.PictureLimit + 1]);
                break;
        }
        var address = kind == "redirect" ? rig.Server.BaseAddress + "/redirect?to=file:///etc/passwd" : rig.Picture(picture);
        var promo = rig.Build();
        promo.CancelCall();
        if (picture.EndsWith(".gif", StringComparison.Ordinal)) promo.OnGetTitleSuccess_gif(address);
        else promo.ASyncLoadImage(address);
        rig.Frames(5);

        Assert.Null(promo.buttonWebImage.Sprite);
        Assert.False(promo.button.Interactable);
        Assert.Empty(promo.gifPlayer!.Frames);
        if (kind == "huge") Assert.True(rig.Log.Contains("Error Loading GIF"));
        // The answer Build fetched was good, so its file is expected. Anything under the picture
        // folder would be the bad picture.
        Assert.Equal(new[] { "ImageCacheJson/aa.json" }, rig.DataFiles());
        NoFailures(rig);
    }

    [Fact]
    public async Task A_damaged_cache_file_is_removed_and_the_picture_fetched_again()
    {
        await using var rig = await PromoRig.Start("1-street");
        var promo = rig.Build();
        promo.CancelCall();
        var address = rig.Picture("street.png");
        // Planted under the name the cache looks up for this address, so the first load finds it
        // instead of asking the server.
        File.WriteAllBytes(rig.PictureFolder + PromoCache.HashName(address), Encoding.ASCII.GetBytes("half a picture"));
        promo.ASyncLoadImage(address);
        rig.Frames(3);
        Assert.Null(promo.buttonWebImage.Sprite);
        Assert.False(File.Exists(rig.PictureFolder + PromoCache.HashName(address)));
        promo.ASyncLoadImage(address);
        rig.Frames(3);
        Assert.NotNull(promo.buttonWebImage.Sprite);
        // One request for two loads: the first only removed the damaged file, and the second
        // fetched the picture.
        Assert.Equal(1, rig.Server.PictureRequests("street.png"));
    }
}
