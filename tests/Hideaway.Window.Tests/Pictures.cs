using Raylib_cs;

namespace Hideaway.Window.Tests;

/// <summary>What the pictures the game saves show.</summary>
internal static class Pictures
{
    /// <summary>How many distinct colours (sampled on a grid) the picture holds; a blank frame has one.</summary>
    public static int DistinctColours(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.True(img.Width > 0 && img.Height > 0, $"{png} is not a readable picture");
            var colours = new HashSet<uint>();
            for (var y = 0; y < img.Height; y += 7)
                for (var x = 0; x < img.Width; x += 7)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            return colours.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Share of grid samples whose colour differs clearly between two pictures of the same size.</summary>
    public static double Difference(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.True(ia.Width == ib.Width && ia.Height == ib.Height, "pictures differ in size");
            int changed = 0, total = 0;
            for (var y = 0; y < ia.Height; y += 5)
                for (var x = 0; x < ia.Width; x += 5)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    total++;
                    if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 30) changed++;
                }
            return (double)changed / total;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
