/*
 * Runs the bench named by the first argument, hands it the remaining ones and returns its result
 * as the exit code; headless-cold and bare-launch are the entries that other benches start in
 * child processes.
 */
using Hideaway.Bench;

var what = args.Length > 0 ? args[0] : "headless";
return what switch
{
    "headless" => HeadlessBench.Run(args.Skip(1).ToArray()),
    "headless-cold" => HeadlessBench.ColdChild(args.Skip(1).ToArray()),
    "process" => HeadlessBench.Process(args.Skip(1).ToArray()),
    "window" => WindowBench.Run(args.Skip(1).ToArray()),
    "launch" => LaunchBench.Run(args.Skip(1).ToArray()),
    "online" => OnlineFrameBench.Run(args.Skip(1).ToArray()),
    "two-devices" => TwoDeviceBench.Run(args.Skip(1).ToArray()),
    "bare-launch" => LaunchBench.BareChild(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Hideaway.Bench headless [rounds] | process [runs] [program folder] [hello-world folder] | window [blocks] | launch [rounds] [boot|quick|match] [program folder] | online [options] | two-devices [rounds]");
    // Tells an unknown name from a bench's own 0 or 1.
    return 2;
}
