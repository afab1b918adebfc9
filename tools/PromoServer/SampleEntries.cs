/*
 * Fills a folder with sample promotions: three PNG banners, one animated GIF and a JSON entry for
 * each that names its picture, link and weight. Write draws the pictures first and then the
 * entries that refer to them. The banner methods share one recipe, a map backdrop with figures
 * laid over it, and Composite does all the scaling and blending for both layers. EntryFile gives
 * the JSON its shape.
 */
using System.Text.Json;
using Hideaway.Engine;
using Hideaway.Content;
using Hideaway.Content.Raster;

namespace Hideaway.PromoServer;

/// <summary>A folder of promotions drawn by the game's own content code: map and character banners, one animated.</summary>
public static class SampleEntries
{
    public const int Width = 384, Height = 216;

    /// <summary>
    /// Creates the folder if needed and overwrites files of the same names; other files in it stay,
    /// so old entries are not cleared out.
    /// </summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "street.png"), Png.Encode(MapBanner(0, [0, 4, 9])));
        File.WriteAllBytes(Path.Combine(folder, "temple.png"), Png.Encode(MapBanner(1, [2, 7])));
        File.WriteAllBytes(Path.Combine(folder, "butcher.png"), Png.Encode(ButcherBanner()));
        File.WriteAllBytes(Path.Combine(folder, "walk.gif"), WalkBanner(5));
        Entry(folder, "1-street", "street.png", "https://hideaway.example/maps/street", 3);
        Entry(folder, "2-temple", "temple.png", "https://store.example//details?id=org.hideaway.temple", 2);
        Entry(folder, "3-walk", "walk.gif", "https://hideaway.example/characters", 3);
        Entry(folder, "4-butcher", "butcher.png", "org.hideaway.butcher", 2);
    }

    private static void Entry(string folder, string name, string picture, string link, int weight) =>
        File.WriteAllText(Path.Combine(folder, name + ".json"),
            JsonSerializer.Serialize(new EntryFile { Picture = picture, Link = link, WeightValue = weight }, EntryFile.Json));

    private static Image MapBanner(int map, int[] characters)
    {
        // The backdrop has to come first, since figures are blended over what is already there.
        // They stand 130 px apart from x = 60, so three land at 60, 190 and 320 within the 384 px
        // width; a fourth, at 450, would be mostly cut off.
        var banner = Backdrop(map);
        for (var i = 0; i < characters.Length; i++)
            Composite(banner, GameArt.Standing(characters[i]).Image, 60 + i * 130, Height - 12, 150);
        return banner;
    }

    private static Image ButcherBanner()
    {
        var banner = Backdrop(3);
        Composite(banner, GameArt.KillerStanding.Image, Width / 2, Height - 8, 190);
        return banner;
    }

    private static byte[] WalkBanner(int character)
    {
        var clip = GameArt.CivilianController(character).States.First(s => s.Name == "Move").Clip;
        var frames = new List<Image>();
        // At least 8 frames, so a short clip still crosses the banner in small steps; its pictures
        // repeat through the modulo below. It also keeps steps - 1 from being zero in the
        // division.
        var steps = Math.Max(8, clip.Frames.Count);
        for (var f = 0; f < steps; f++)
        {
            var banner = Backdrop(2);
            // Runs from 40 to Width - 40. With 8 steps, frame 0 is at 40, frame 1 at 83 and frame
            // 7 at 344.
            var x = 40 + (Width - 80) * f / (float)(steps - 1);
            Composite(banner, clip.Frames[f % clip.Frames.Count].Image, (int)x, Height - 14, 160);
            frames.Add(banner);
        }
        // Milliseconds per picture of the clip, held between 60 and 200 below. A clip lasting 0.4
        // with 8 pictures gives 50, which is raised to 60.
        var delay = (int)(clip.Duration * 1000 / clip.Frames.Count);
        return GifWriter.Encode(frames, Enumerable.Repeat(Math.Clamp(delay, 60, 200), frames.Count).ToList());
    }

    /// <summary>The map's preview picture, scaled to the banner.</summary>
    private static Image Backdrop(int map)
    {
        var preview = GameArt.Ui.MapPreview(map, true, false).Image;
        var banner = new Image(Width, Height);
        // With fit the preview is stretched to the full 384 × 216, whatever its own proportions,
        // so no edge is left bare.
        Composite(banner, preview, Width / 2, Height, Height, fit: true);
        return banner;
    }

    /// <summary>Draws <paramref name="src"/> scaled to <paramref name="height"/> px, its bottom centre at (cx, bottom), blending by alpha.</summary>
    private static void Composite(Image dst, Image src, int cx, int bottom, int height, bool fit = false)
    {
        var scale = height / (float)src.Height;
        // Without fit the width follows the height and keeps the proportions: a 100 × 300 source
        // at height 150 becomes 50 wide.
        var w = fit ? dst.Width : (int)(src.Width * scale);
        var sx = src.Width / (float)w;
        var sy = src.Height / (float)height;
        var left = cx - w / 2;
        var top = bottom - height;
        // Both loops are clipped to the target, so a figure reaching past an edge is cut off there
        // instead of indexing outside the pixel array.
        for (var y = Math.Max(0, top); y < Math.Min(dst.Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(dst.Width, left + w); x++)
            {
                // Takes the nearest source pixel, measured from the middle of the target pixel.
                // For 100 px drawn 50 wide, the first column reads 1 and the last reads 99; Min
                // guards against rounding past the end.
                var u = Math.Min(src.Width - 1, (int)((x - left + 0.5f) * sx));
                var v = Math.Min(src.Height - 1, (int)((y - top + 0.5f) * sy));
                var si = (v * src.Width + u) * 4;
                var a = src.Pixels[si + 3] / 255f;
                if (a <= 0) continue;
                var di = (y * dst.Width + x) * 4;
                // A source value of 200 at half alpha over 100 gives 150.
                for (var c = 0; c < 3; c++) dst.Pixels[di + c] = (byte)(src.Pixels[si + c] * a + dst.Pixels[di + c] * (1 - a));
                dst.Pixels[di + 3] = (byte)Math.Min(255, dst.Pixels[di + 3] + a * 255);
            }
        }
    }
}

/// <summary>One promotion in the entries folder: a picture (a file beside it, or an address), a link and a weight.</summary>
public sealed class EntryFile
{
    public string Picture { get; set; } = "";
    public string Link { get; set; } = "";
    /// <summary>
    /// Kept as raw JSON, so reading an entry does not fail here when the weight is not a number;
    /// the reader has to check its kind.
    /// </summary>
    public JsonElement Weight { get; set; }

    public static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    /// <summary>
    /// Lets code set the weight as a plain int. Having no getter, it is left out when serializing,
    /// so the file holds only "weight".
    /// </summary>
    public int WeightValue { init => Weight = JsonSerializer.SerializeToElement(value); }
}
