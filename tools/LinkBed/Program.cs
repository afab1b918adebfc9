using System.Globalization;
using Hideaway.Tools.LinkBed;

var inv = CultureInfo.InvariantCulture;
if (args.Length > 0 && args[0] == "figure")
{
    var seconds = Arg("--seconds", 30);
    foreach (var rtt in new[] { 50.0, 150, 300 })
        foreach (var loss in new[] { 0, 0.03, 0.10 })
        {
            var r = FigureRun.Run(new LinkProfile(rtt, 0.2, loss), seconds, (int)Arg("--seed", 1));
            Console.WriteLine(string.Create(inv, $"{r.Link}: largest jump {r.MaxJumpPixels:0.0} px (plain 0.15 s blend {r.FixedDelayJumpPixels:0.0} px), trails by at most {r.MaxTrailUnits:0.00} units, {r.StuttersPerMinute:0.0} short pauses a minute, delay at the end {r.FinalDelay * 1000:0} ms"));
        }
    return 0;
}
Console.Error.WriteLine("usage: LinkBed figure [--seconds N] [--seed N]");
return 2;

double Arg(string name, double fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], inv) : fallback;
}
