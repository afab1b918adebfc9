namespace Hideaway.Rooms.Server;

/// <summary>
/// Held by a server while it checks and binds its port, so that two servers started at the same moment on one
/// machine do not both find the port free. The system lets the lock go with the process.
/// </summary>
internal static class PortStartLock
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    /// <summary>The lock, or null where the temporary folder cannot hold it (the check then goes on without).</summary>
    public static FileStream? Take(int port)
    {
        var path = Path.Combine(Path.GetTempPath(), $"hideaway-roomserver-udp-{port}.lock");
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(20); } // another start holds it for a moment
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
    }
}
