using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hideaway.Game.Promo;

/// <summary>
/// The promotion server's answer read by position: a JSON array of records, each an array or an object
/// whose members count in their written order. Gives the two advert settings and the promotion list text,
/// and says whether the list may feed the button.
/// </summary>
public sealed class PromoAnswer
{
    /// <summary>More records than this and the list is refused (the store keeps a few dozen at most).</summary>
    public const int MaxRecords = 32;

    /// <summary>Longest picture address or link taken.</summary>
    public const int MaxFieldLength = 2048;

    public string? AdsCount { get; private init; }
    public string? AdsType { get; private init; }

    /// <summary>Record 3, position 2, as text; null with fewer than 4 records.</summary>
    public string? Switch { get; private init; }

    /// <summary>Picture;link;weight for every record, joined with ";" (null when it could not be built).</summary>
    public string? ListText { get; private init; }

    /// <summary>The list feeds the button: switch on, list has "http", every entry valid.</summary>
    public bool Feeds { get; private init; }

    /// <summary>Why the list does not feed the button, for the log.</summary>
    public string? Refusal { get; private init; }

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>
    /// Every backslash escape replaced by the character it stands for (\n, \/, \" , \uXXXX ...); a backslash
    /// with nothing after it stays.
    /// </summary>
    public static string Unescape(string s)
    {
        var i = s.IndexOf('\\');
        if (i < 0) return s;
        var sb = new StringBuilder(s.Length);
        sb.Append(s, 0, i);
        for (; i < s.Length; i++)
        {
            var c = s[i];
            if (c != '\\' || i + 1 >= s.Length) { sb.Append(c); continue; }
            var e = s[++i];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'a': sb.Append('\a'); break;
                case 'v': sb.Append('\v'); break;
                case 'e': sb.Append('\u001B'); break;
                case 'u' when i + 4 < s.Length && int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(e); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The records of the answer, or null when it holds no JSON array. The body as it arrived is tried first,
    /// then the text inside it when it is one JSON string, then the unescaped text: unescaping breaks a valid
    /// answer whose strings hold escaped quotes, so it is only the last resort (for answers escaped twice).
    /// </summary>
    public static JsonDocument? Parse(string body, string unescaped)
    {
        var doc = TryParse(body);
        if (doc?.RootElement.ValueKind == JsonValueKind.Array) return doc;
        if (doc?.RootElement.ValueKind == JsonValueKind.String)
        {
            var inner = TryParse(doc.RootElement.GetString()!);
            doc.Dispose();
            if (inner?.RootElement.ValueKind == JsonValueKind.Array) return inner;
            inner?.Dispose();
        }
        else doc?.Dispose();
        doc = TryParse(unescaped);
        if (doc?.RootElement.ValueKind == JsonValueKind.Array) return doc;
        doc?.Dispose();
        return null;
    }

    private static JsonDocument? TryParse(string text)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException) { return null; }
    }

    /// <summary>Value at <paramref name="position"/> of a record; false when the record is not an array or object or is too short.</summary>
    public static bool TryAt(JsonElement record, int position, out JsonElement value)
    {
        value = default;
        switch (record.ValueKind)
        {
            case JsonValueKind.Array:
                if (record.GetArrayLength() <= position) return false;
                value = record[position];
                return true;
            case JsonValueKind.Object:
                var k = 0;
                foreach (var member in record.EnumerateObject())
                {
                    if (k++ != position) continue;
                    value = member.Value;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>A value's text: a string's characters, a number as written, True/False for booleans, "" for null.</summary>
    public static string TextOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => v.GetRawText(),
    };

    /// <summary>The show switch is on only for a JSON string containing "true".</summary>
    public static bool SwitchOn(JsonElement v) => v.ValueKind == JsonValueKind.String && v.GetString()!.Contains("true", StringComparison.Ordinal);

    public static PromoAnswer Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() < 2) return new PromoAnswer { Refusal = "fewer than 2 records" };
        if (!TryAt(root[0], 2, out var count) || !TryAt(root[1], 2, out var type))
            return new PromoAnswer { Refusal = "records 0 and 1 have no advert settings" };
        var adsCount = TextOf(count);
        var adsType = TextOf(type);
        if (root.GetArrayLength() < 4) return new PromoAnswer { AdsCount = adsCount, AdsType = adsType, Refusal = "fewer than 4 records" };

        if (!TryAt(root[3], 2, out var switchValue))
            return new PromoAnswer { AdsCount = adsCount, AdsType = adsType, Refusal = "record 3 has no switch" };
        var on = SwitchOn(switchValue);

        var records = root.GetArrayLength();
        if (records > MaxRecords)
            return new PromoAnswer { AdsCount = adsCount, AdsType = adsType, Switch = TextOf(switchValue), Refusal = $"{records} records, more than {MaxRecords}" };
        var sb = new StringBuilder();
        string? problem = null;
        for (var r = 0; r < records; r++)
        {
            var record = root[r];
            if (!TryAt(record, 3, out var link) || !TryAt(record, 4, out var weight) || !TryAt(record, 5, out var picture))
                return new PromoAnswer { AdsCount = adsCount, AdsType = adsType, Switch = TextOf(switchValue), Refusal = $"record {r} is not an array or object of 6 values" };
            string p = TextOf(picture), l = TextOf(link), w = TextOf(weight);
            sb.Append(p).Append(';').Append(l).Append(';').Append(w).Append(';');
            problem ??= EntryProblem(r, p, l, w);
        }
        sb.Length--;
        var text = sb.ToString();
        if (!text.Contains("http", StringComparison.Ordinal)) problem ??= "the list has no http address";
        if (!on) problem ??= "the show switch is off";
        return new PromoAnswer { AdsCount = adsCount, AdsType = adsType, Switch = TextOf(switchValue), ListText = text, Feeds = problem == null, Refusal = problem };
    }

    /// <summary>Why an entry cannot be shown safely, or null.</summary>
    public static string? EntryProblem(int index, string picture, string link, string weight)
    {
        if (!int.TryParse(weight, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return $"entry {index}: the weight '{Clip(weight)}' is not an integer";
        if (picture.Length > MaxFieldLength || link.Length > MaxFieldLength) return $"entry {index}: an address is too long";
        if (picture.Contains(';') || link.Contains(';')) return $"entry {index}: an address holds ';'";
        if (!PromoHttp.IsWebAddress(picture)) return $"entry {index}: the picture '{Clip(picture)}' is not an http or https address";
        if (!IsLink(link)) return $"entry {index}: the link '{Clip(link)}' is neither an http or https address nor an app id";
        return null;
    }

    /// <summary>A link is an http or https address, or an app id for the store (no scheme, no control characters).</summary>
    public static bool IsLink(string link) =>
        PromoHttp.IsWebAddress(link) || (link.Length > 0 && !link.Contains(':') && !PromoHttp.HasControl(link) && !link.Any(char.IsWhiteSpace));

    internal static string Clip(string s) => Sanitize(s.Length > 80 ? s[..80] + "…" : s);

    /// <summary>Control characters shown as '?', so a hostile value cannot forge log lines.</summary>
    internal static string Sanitize(string s) => PromoHttp.HasControl(s) ? new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray()) : s;
}
