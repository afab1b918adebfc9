namespace Hideaway.Engine.Tests;

public class ConsoleFileLogTests
{
    /// <summary>A file that takes <paramref name="room"/> bytes and then fails every write, as a full disk does.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public int FailedWrites { get; private set; }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room)
            {
                FailedWrites++;
                throw new IOException("No space left on device");
            }
            base.Write(buffer, offset, count);
        }
    }

    [Theory]
    [InlineData(0)]    // full before the first line
    [InlineData(100)]  // fills up after the first line
    public void A_file_that_fills_up_stops_being_written_with_one_line_and_the_console_log_goes_on(int room)
    {
        var file = new FillingStream(room);
        var console = new StringWriter();
        var log = new ConsoleFileLog(file, "/data/hideaway.log", console);

        for (var i = 0; i < 20; i++) log.Info($"line {i} of the log, long enough to fill the file in a few");
        log.Error("an error after the disk filled");
        log.Dispose();

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(22, lines.Length);
        Assert.Single(lines, l => l.Contains("log file /data/hideaway.log cannot be written (No space left on device)"));
        Assert.Contains("an error after the disk filled", lines[^1]);
        // The file is given up at the first failure (the close's flush may try once more), never tried line by line.
        Assert.InRange(file.FailedWrites, 1, 2);
        var kept = System.Text.Encoding.UTF8.GetString(file.ToArray());
        Assert.Equal(room == 0 ? 0 : 1, kept.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
