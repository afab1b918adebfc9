namespace Hideaway.Engine;

/// <summary>The system's clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>False where there is no clipboard.</summary>
    bool Available { get; }
    /// <summary>Puts the text on the clipboard; false where it could not.</summary>
    bool Put(string text);
    /// <summary>The clipboard's text, or null.</summary>
    string? Text();
}

/// <summary>No clipboard: headless runs and tests.</summary>
public sealed class NoClipboard : IClipboard
{
    public static readonly NoClipboard Instance = new();
    public bool Available => false;
    public bool Put(string text) => false;
    public string? Text() => null;
}

/// <summary>A clipboard inside the process, for tests that copy and paste.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Held;
    public bool Available => true;
    public bool Put(string text) { Held = text; return true; }
    public string? Text() => Held;
}
