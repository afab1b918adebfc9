/*
 * Reads a process's CPU time and memory from the text files under /proc, giving zeros when the pid
 * is not positive or the file cannot be read.
 */
namespace Hideaway.Tools.RoomLoad;

/// <summary>CPU and memory of another process, from /proc.</summary>
internal static class ProcStats
{
    public static double CpuSeconds(int pid)
    {
        if (pid <= 0) return 0;
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name in parentheses may itself contain spaces, so splitting starts after
            // the last closing one. Index 0 is then field 3, which puts field 14 at index 11.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, in clock ticks of 1/100 s
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
        }
        catch (IOException) { return 0; }
    }

    public static (double rss, double hwm) MemoryMb(int pid)
    {
        if (pid <= 0) return (0, 0);
        try
        {
            double rss = 0, hwm = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:")) rss = Kb(line);
                else if (line.StartsWith("VmHWM:")) hwm = Kb(line);
            }
            return (rss, hwm);
        }
        catch (IOException) { return (0, 0); }
        // The value is in kB: "VmRSS: 20480 kB" gives 20.
        static double Kb(string line) => Math.Round(long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0, 1);
    }
}
