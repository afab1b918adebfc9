using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Hideaway.Engine.Raylib;

/// <summary>
/// Raylib keeps only the state of a mouse button at each frame, so a press and its release that arrive
/// between two frames (a quick click, a touchpad tap) leave no trace. This listens to the window's
/// button events themselves, ahead of Raylib's own handler (which still runs), and keeps them in order.
/// Where the events cannot be reached, <see cref="Listening"/> stays false and the state is all there is.
/// </summary>
internal static unsafe class MouseClicks
{
    private static delegate* unmanaged<IntPtr, int, int, int, void> _next;
    private static readonly List<bool> Events = new(); // true = left button down, false = up

    public static bool Listening { get; private set; }

    /// <summary>Where the window library's button handler setter lies, or why it cannot be reached
    /// (needs no window, so it can run while the window opens).</summary>
    public static (nint Setter, string? Problem) Find()
    {
        if (!OperatingSystem.IsLinux()) return (0, "button events are read only on Linux");
        try
        {
            // the library is loaded by the first call into it; load it here if the window has not yet
            var path = LoadedPath("libraylib.so") ?? LibraryBesideProgram();
            if (path == null) return (0, "the window library is not loaded from a file");
            if (!NativeLibrary.TryLoad(path, out var lib)) return (0, $"{path} cannot be opened");
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback");
            if (symbols.Count < 2) return (0, "the window library does not name its button handler");
            var baseAddress = NativeLibrary.GetExport(lib, "InitWindow") - (nint)symbols["InitWindow"];
            return (baseAddress + (nint)symbols["glfwSetMouseButtonCallback"], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidDataException)
        {
            return (0, e.Message);
        }
    }

    private static string? LibraryBesideProgram()
    {
        foreach (var candidate in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"), Path.Combine(AppContext.BaseDirectory, "libraylib.so") })
            if (File.Exists(candidate)) return candidate;
        return null;
    }

    /// <summary>Puts the listener in front of Raylib's handler of the open window.</summary>
    public static string? Install((nint Setter, string? Problem) found)
    {
        if (Listening) return null;
        if (found.Problem != null) return found.Problem;
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)found.Setter;
        var window = (IntPtr)Rl.GetWindowHandle();
        if (window == IntPtr.Zero) return "the window has no handle";
        _next = set(window, &OnButton);
        Listening = true;
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && action is 0 or 1) Events.Add(action == 1);
        if (_next != null) _next(window, button, action, mods);
    }

    /// <summary>The left button's downs and ups since the last call, oldest first.</summary>
    public static void Drain(List<bool> into)
    {
        into.AddRange(Events);
        Events.Clear();
    }

    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.EndsWith(name, StringComparison.Ordinal)) return line[at..];
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from an ELF64 file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2) throw new InvalidDataException($"{path} is not a 64-bit ELF file");
        var span = bytes.AsSpan();
        var shoff = (int)BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
        var wanted = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (var i = 0; i < shnum; i++)
        {
            var sh = shoff + i * shentsize;
            if (BitConverter.ToUInt32(bytes, sh + 4) != 2) continue; // SHT_SYMTAB
            var offset = (int)BitConverter.ToUInt64(bytes, sh + 0x18);
            var size = (int)BitConverter.ToUInt64(bytes, sh + 0x20);
            var link = (int)BitConverter.ToUInt32(bytes, sh + 0x28);
            var strings = (int)BitConverter.ToUInt64(bytes, shoff + link * shentsize + 0x18);
            for (var s = offset; s + 24 <= offset + size; s += 24)
            {
                var nameAt = strings + (int)BitConverter.ToUInt32(bytes, s);
                var end = span[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(bytes, nameAt, end);
                if (wanted.Contains(name)) found[name] = BitConverter.ToUInt64(bytes, s + 8);
            }
        }
        return found;
    }
}
