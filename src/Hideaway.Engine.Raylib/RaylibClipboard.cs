using Raylib_cs;

namespace Hideaway.Engine.Raylib;

/// <summary>The window system's clipboard through the window library (called on the game thread, which owns the window).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool Available => true;

    public bool Put(string text)
    {
        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }

    public string? Text() => Raylib_cs.Raylib.GetClipboardText_();
}
