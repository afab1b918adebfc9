namespace Hideaway.Game.Names;

/// <summary>
/// The lines of a name file by number, split at line feeds only (as <see cref="NameLibrarySystem.SplitLines"/>
/// splits them), without making a string for every line: a draw needs a few dozen of some thousands.
/// </summary>
internal sealed class LineIndex
{
    private readonly string _text;
    private readonly int[] _starts; // where each line starts; one past the end follows the last

    public LineIndex(string? text)
    {
        _text = text ?? "";
        var count = 1;
        for (var at = _text.IndexOf('\n'); at >= 0; at = _text.IndexOf('\n', at + 1)) count++;
        _starts = new int[count + 1];
        var line = 1;
        for (var at = _text.IndexOf('\n'); at >= 0; at = _text.IndexOf('\n', at + 1)) _starts[line++] = at + 1;
        _starts[count] = _text.Length + 1;
    }

    public string Source => _text;

    public int Length => _starts.Length - 1;

    public string this[int i] => _text.Substring(_starts[i], _starts[i + 1] - 1 - _starts[i]);
}
