/*
 * Pins down how an answer's text becomes settings and a list, using PromoAnswer and PromoCache
 * directly with no server or clock. The Read helper follows the path Unescape, Parse, Read, while
 * the smaller rules for hashes, escapes, the switch and links are tested on their own.
 */
using System.Text.Json;
using Hideaway.Game.Promo;

namespace Hideaway.Game.Tests.Promo;

public sealed class PromoAnswerTests
{
    /// <summary>
    /// Hashes above the signed range wrap: "a" gives 3826002220, and less 4294967296 that is
    /// -468965076. The decimal text, minus sign included, is the cache file name, so a changed hash
    /// would orphan files already cached.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("foobar", -1080231576)]
    public void The_cache_hash_is_32_bit_FNV_1a_as_signed_decimal(string address, int hash)
    {
        Assert.Equal(hash, PromoCache.Hash(address));
        Assert.Equal(hash.ToString(System.Globalization.CultureInfo.InvariantCulture), PromoCache.HashName(address));
    }

    [Theory]
    [InlineData(@"a\nb", "a\nb")]
    [InlineData(@"http:\/\/x\/y", "http://x/y")]
    [InlineData(@"\u0041\u4e2d", "A中")]
    [InlineData(@"say \""hi\""", "say \"hi\"")]
    [InlineData(@"\\", "\\")]
    [InlineData(@"end\", "end\\")]
    [InlineData(@"\u12", "u12")]
    public void Unescaping_replaces_every_backslash_escape(string text, string expected) =>
        Assert.Equal(expected, PromoAnswer.Unescape(text));

    /// <summary>
    /// Parse gets both the raw and the unescaped body. The document is disposed on return, so the
    /// result must hold plain values and not JsonElements, which throw once their document is gone.
    /// </summary>
    private static PromoAnswer Read(string body)
    {
        using var doc = PromoAnswer.Parse(body, PromoAnswer.Unescape(body));
        Assert.NotNull(doc);
        return PromoAnswer.Read(doc!.RootElement);
    }

    /// <summary>
    /// Mixes arrays with objects whose third property is named type in one and on in the other, so
    /// only position can find the setting. Weights come as numbers and as the string "2".
    /// </summary>
    private const string Four = """
        [[0,"a","3","https://x.example/a",1,"https://p.example/a.png"],
         {"id":1,"name":"b","type":"Admob2","link":"org.b","weight":"2","pic":"https://p.example/b.gif"},
         [2,"c",null,"https://x.example/c?q=\"quoted\"",3,"https://p.example/c.png"],
         {"id":3,"name":"d","on":"true","link":"https:\/\/x.example\/d","weight":0,"pic":"https://p.example/d.png"}]
        """;

    [Fact]
    public void Records_are_read_by_position_as_arrays_or_objects_in_written_order()
    {
        var a = Read(Four);
        Assert.Equal("3", a.AdsCount);
        Assert.Equal("Admob2", a.AdsType);
        Assert.Equal("true", a.Switch);
        Assert.True(a.Feeds, a.Refusal);
        Assert.Equal("https://p.example/a.png;https://x.example/a;1;https://p.example/b.gif;org.b;2;"
            + "https://p.example/c.png;https://x.example/c?q=\"quoted\";3;https://p.example/d.png;https://x.example/d;0", a.ListText);
    }

    [Fact]
    public void An_escaped_quote_does_not_lose_a_valid_answer_and_an_answer_escaped_twice_is_still_read()
    {
        // Unescaped, the quote inside record 2's link ends its string and the text is no longer JSON.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(PromoAnswer.Unescape(Four)).Dispose());
        Assert.True(Read(Four).Feeds);
        // Serialising the text wraps it in quotes and escapes those inside, so the root of the
        // body is a string instead of an array.
        var twice = JsonSerializer.Serialize(Four);
        Assert.True(Read(twice).Feeds);
    }

    /// <summary>
    /// The match is a case-sensitive substring: "is true" is on, "True" is off, and a JSON boolean
    /// or number is off.
    /// </summary>
    [Theory]
    [InlineData("true", false)]
    [InlineData("\"True\"", false)]
    [InlineData("\"true\"", true)]
    [InlineData("\"is true\"", true)]
    [InlineData("1", false)]
    public void The_show_switch_is_on_only_for_a_string_holding_true(string json, bool on)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(on, PromoAnswer.SwitchOn(doc.RootElement));
    }

    /// <summary>
    /// The advert type needs a second record, and a boolean there is stored as "True". The last row
    /// has four records and the switch on, but its records end before link, weight and picture, so
    /// it still does not feed.
    /// </summary>
    [Theory]
    [InlineData("[]", null)]
    [InlineData("[[0,0,\"3\"]]", null)]
    [InlineData("[[0,0,\"3\"],[0,0,\"Admob\"]]", "Admob")]
    [InlineData("[[0,0,\"3\"],[0,0,true],[0,0,\"\"]]", "True")]
    [InlineData("[[0,0,5],[0,0,\"Admob\"],[0,0,0],[0,0,\"true\"]]", "Admob")]
    public void Short_answers_store_at_most_the_advert_settings(string body, string? adsType)
    {
        var a = Read(body);
        Assert.Equal(adsType, a.AdsType);
        Assert.False(a.Feeds);
    }

    /// <summary>
    /// Other schemes are refused, even market, and so is a tab or space inside an otherwise good
    /// address or app id.
    /// </summary>
    [Theory]
    [InlineData("https://x.example/a", true)]
    [InlineData("http://x.example", true)]
    [InlineData("com.example.game", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://x.example/a\tb", false)]
    [InlineData("com.example game", false)]
    [InlineData("", false)]
    public void A_link_is_a_web_address_or_an_app_id(string link, bool ok) => Assert.Equal(ok, PromoAnswer.IsLink(link));
}
