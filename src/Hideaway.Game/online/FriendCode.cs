using System.Security.Cryptography;

namespace Hideaway.Game.Online;

/// <summary>
/// The code a player reads out to a friend: five characters from an alphabet with nothing that looks like something
/// else (no 0/O, 1/I/L). It is the name of the private room, drawn by a strong random source, so that it cannot be
/// guessed from the one before; the room service limits how many wrong codes an address may try.
/// </summary>
public static class FriendCode
{
    public const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";
    public const int Length = 5;

    public static string New()
    {
        Span<char> c = stackalloc char[Length];
        for (var i = 0; i < Length; i++) c[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(c);
    }

    /// <summary>The code in what a player typed or pasted (any case, spaces and dashes between), or null when it holds none.</summary>
    public static string? Read(string? typed)
    {
        if (typed == null) return null;
        Span<char> c = stackalloc char[Length];
        var n = 0;
        foreach (var ch in typed.Trim())
        {
            if (ch is ' ' or '-' or '\t') continue;
            var up = char.ToUpperInvariant(ch);
            if (n == Length || Alphabet.IndexOf(up) < 0) return null;
            c[n++] = up;
        }
        return n == Length ? new string(c) : null;
    }

    /// <summary>How a headless host tells its code: one JSON object on a line of its own.</summary>
    public static string Json(string code) => $"{{\"friendCode\":\"{code}\"}}";
}
