using Hideaway.Bench;

var what = args.Length > 0 ? args[0] : "headless";
return what switch
{
    "headless" => HeadlessBench.Run(args.Skip(1).ToArray()),
    "window" => WindowBench.Run(args.Skip(1).ToArray()),
    "launch" => LaunchBench.Run(args.Skip(1).ToArray()),
    "online" => OnlineFrameBench.Run(args.Skip(1).ToArray()),
    "bare-launch" => LaunchBench.BareChild(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Hideaway.Bench headless|window|launch|online [options]");
    return 2;
}
