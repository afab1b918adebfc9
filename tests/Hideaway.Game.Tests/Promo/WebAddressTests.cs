/*
 * Checks the quick test for plain web addresses against the full address parser. The rule is
 * one-sided: whatever the plain form accepts the parser must accept too, while an address that is
 * not plain may still be valid and is left to the parser. One test goes through chosen edge cases,
 * the other through random addresses.
 */
using Hideaway.Game.Promo;

namespace Hideaway.Game.Tests.Promo;

public sealed class WebAddressTests
{
    /// <summary>
    /// False means only "not plain". Ports run from 1 to 65535, and capitals, percent signs,
    /// fragments, user names and bracketed hosts fall outside the form.
    /// </summary>
    [Theory]
    [InlineData("https://promo.hideaway.example", true)]
    [InlineData("http://127.0.0.1:8090", true)]
    [InlineData("http://localhost:65535/uppic/Home/Index/index/sid/16", true)]
    [InlineData("https://store.example/apps/details?id=org.x&hl=en", true)]
    [InlineData("http://a-b.c9.example/~x/_y.gif", true)]
    [InlineData("http://1", true)]
    [InlineData("http://4294967296", true)]
    [InlineData("http://999.1.1.1/", true)]
    [InlineData("http://x:0", false)]
    [InlineData("http://x:65536", false)]
    [InlineData("http://x:123456", false)]
    [InlineData("http://-x.example", false)]
    [InlineData("http://x-.example", false)]
    [InlineData("http://x..example", false)]
    [InlineData("http://x.example.", false)]
    [InlineData("HTTP://x.example", false)]
    [InlineData("http://X.example", false)]
    [InlineData("http://x.example/a b", false)]
    [InlineData("http://x.example/%41", false)]
    [InlineData("http://x.example#top", false)]
    [InlineData("http://user@x.example", false)]
    [InlineData("http://[::1]/", false)]
    [InlineData(" http://x.example", false)]
    [InlineData("http://x.example/\n", false)]
    [InlineData("http://", false)]
    [InlineData("https:/x.example", false)]
    [InlineData("ftp://x.example", false)]
    [InlineData("", false)]
    public void The_plain_form_answers_as_the_address_parser_does(string address, bool plain)
    {
        Assert.Equal(plain, PromoHttp.IsPlainWebAddress(address));
        // The combined check must give the parser's answer for both kinds of address, so the
        // shortcut can't change a result.
        Assert.Equal(PromoHttp.IsWebAddressByUri(address), PromoHttp.IsWebAddress(address));
        if (plain) Assert.True(PromoHttp.IsWebAddressByUri(address));
    }

    [Fact]
    public void Every_address_of_the_plain_form_is_one_the_parser_accepts()
    {
        // Addresses built mostly from the plain form's own pieces, so most pass its check and the rest nearly do.
        string[] pieces = ["http://", "https://", "a", "z9", "-", ".", ":", "0", "8080", "65535", "99999", "/", "?", "=", "&", "~", "_", "A", "%", " ", "@", "#", "[", "\t"];
        // The fixed seed makes the same addresses on each run, so a failure can be repeated.
        var random = new Random(12);
        var plain = 0;
        for (var n = 0; n < 60000; n++)
        {
            var parts = new System.Text.StringBuilder(random.Next(2) == 0 ? "http://a" : "https://");
            for (var k = random.Next(1, 12); k > 0; k--) parts.Append(pieces[random.Next(pieces.Length)]);
            var address = parts.ToString();
            if (!PromoHttp.IsPlainWebAddress(address)) continue;
            plain++;
            Assert.True(PromoHttp.IsWebAddressByUri(address), address);
        }
        // Addresses that are not plain are skipped, so without this floor the test could pass
        // having checked almost nothing.
        Assert.True(plain > 1000, $"only {plain} plain addresses were made");
    }
}
