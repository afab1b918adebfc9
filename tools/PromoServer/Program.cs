/*
 * Runs the promotion server from the command line: it parses the options, draws the sample entries
 * if no folder was given, starts PromoHost and waits until a stop is requested. With
 * --make-entries it only writes the samples and exits. The exit code is 0 after a normal run and 2
 * for an option or value that is rejected while parsing.
 */
using System.Globalization;
using Hideaway.PromoServer;

var options = new PromoServerOptions();
string? makeOnly = null;
for (var i = 0; i < args.Length; i++)
{
    // Advances i past the value so that the loop does not take it for an option; when the value is
    // missing, i stays put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--port": options.Port = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--entries": options.EntriesFolder = Path.GetFullPath(Next()); break;
            case "--make-entries": makeOnly = Path.GetFullPath(Next()); break;
            // Dashes are dropped and case is ignored, so not-json parses as Fault.NotJson.
            case "--fault": options.Fault = Enum.Parse<Fault>(Next().Replace("-", ""), ignoreCase: true); break;
            case "--slow-by": options.SlowBy = TimeSpan.FromSeconds(double.Parse(Next(), CultureInfo.InvariantCulture)); break;
            case "--ads-count": options.AdsCount = Next(); break;
            case "--ads-type": options.AdsType = Next(); break;
            case "--switch": options.Switch = Next(); break;
            case "--redirect-to": options.RedirectTo = Next(); break;
            // Read once here, so later edits to the file do not change the answer.
            case "--answer": options.RawAnswer = File.ReadAllText(Next()); break;
            case "--help" or "-h":
                Console.WriteLine("""
                    PromoServer — a promotion server for Hideaway on 127.0.0.1.

                      --port N              port to listen on (0, the default, picks a free one)
                      --entries DIR         folder of entries (*.json) and their pictures (default: a sample folder drawn now)
                      --make-entries DIR    draw the sample folder into DIR and exit
                      --fault F             none, error, slow, hang, truncated, oversized, not-json, redirect
                      --slow-by S           seconds the slow fault waits (default 5)
                      --ads-count TEXT      record 0's advert count (default 3)
                      --ads-type TEXT       record 1's advert type (default Admob)
                      --switch TEXT         record 3's show switch (default true)
                      --redirect-to URL     where the redirect fault points (default ftp://127.0.0.1/answer.json)
                      --answer FILE         serve this file as the answer, as it is
                    """);
                return 0;
            default: throw new ArgumentException($"unknown option {args[i]} (see --help)");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or IOException)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

if (makeOnly != null)
{
    SampleEntries.Write(makeOnly);
    Console.WriteLine($"sample entries written to {makeOnly}");
    return 0;
}
// Remembered before EntriesFolder is filled in, so that the end deletes only a folder drawn here
// and not one given with --entries.
var drawn = options.EntriesFolder.Length == 0;
if (drawn)
{
    // The process id keeps servers running at the same time from sharing a folder.
    options.EntriesFolder = Path.Combine(Path.GetTempPath(), "hideaway-promo-" + Environment.ProcessId);
    SampleEntries.Write(options.EntriesFolder);
}

await using var host = await PromoHost.StartAsync(options);
Console.WriteLine($"listening on {host.BaseAddress} (entries in {options.EntriesFolder}, fault {options.Fault})");
Console.WriteLine($"run the game with: --promo-server {host.BaseAddress}");
await host.Stopping();
if (drawn)
{
    // If an IOException stops the deletion, the folder is left behind and the exit code stays 0.
    try { Directory.Delete(options.EntriesFolder, recursive: true); } catch (IOException) { }
}
return 0;
