using System.Diagnostics;

namespace Hideaway.Rooms.Tests;

/// <summary>A redis-server of the test's own on a free loopback port, its data in a temporary folder, kept on disk at every write so that a restart finds the membership again.</summary>
public sealed class RedisServer : IDisposable
{
    public static readonly string? Program = Find();
    public readonly int Port = ClusterHarness.FreeTcpPort();
    private readonly string _dir = Directory.CreateTempSubdirectory("hideaway-redis-").FullName;
    private Process? _process;

    public string Membership => $"redis://127.0.0.1:{Port}";

    public RedisServer() => Start();

    public void Start()
    {
        var psi = new ProcessStartInfo(Program ?? throw new InvalidOperationException("redis-server is not installed"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--dir", _dir, "--save", "", "--appendonly", "yes", "--appendfsync", "always", "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = Environment.TickCount64 + 10_000;
        while (!Answers())
        {
            if (_process.HasExited || Environment.TickCount64 > deadline) throw new InvalidOperationException($"redis-server did not start on port {Port}");
            Thread.Sleep(20);
        }
    }

    /// <summary>SIGKILL, as a crash or a pulled cable would end it.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false }) { _process.Kill(); _process.WaitForExit(5000); }
        _process?.Dispose();
        _process = null;
    }

    private bool Answers()
    {
        try
        {
            using var c = new System.Net.Sockets.TcpClient();
            c.Connect("127.0.0.1", Port);
            var s = c.GetStream();
            s.Write("PING\r\n"u8);
            var buf = new byte[16];
            return s.Read(buf) > 0 && buf[0] == (byte)'+';
        }
        catch (System.Net.Sockets.SocketException) { return false; }
        catch (IOException) { return false; }
    }

    public void Dispose()
    {
        Kill();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);
}

/// <summary>A test that needs a real redis-server, skipped on a machine without one (CI installs it).</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Program == null) Skip = "redis-server is not installed";
    }
}

/// <summary>As <see cref="RedisFactAttribute"/>, for a table of cases.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (RedisServer.Program == null) Skip = "redis-server is not installed";
    }
}
