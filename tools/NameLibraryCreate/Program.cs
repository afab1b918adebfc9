/*
 * Passes the arguments and console streams to NameLibraryCreateCli.Run and returns its exit code.
 */
namespace Hideaway.Tools.Names;

internal static class Program
{
    private static int Main(string[] args) => NameLibraryCreateCli.Run(args, Console.Out, Console.Error);
}
