/*
 * Checks that a URL builder takes its parts only in order, joins them with the right separators
 * and can carry on from an existing URL. Some tests compare finished texts, others read which part
 * a parsed URL ends with or expect a call out of turn to throw. Each test makes its own builders,
 * so none depends on another.
 */
using VelmoEngine;

namespace Framework.Tests.Network;

public sealed class UrlBuilderTests
{
    [Fact]
    public void PartsInOrderMakeTheUrl()
    {
        var url = new UrlBuilder().AppendScheme("s").AppendAuthority("h", port: 8080).AppendPath("api").AppendQuery("a", "1").AppendQuery("b", "2");

        Assert.Equal("s://h:8080/api?a=1&b=2", url.ToString());
    }

    /// <summary>
    /// Both columns are finished strings, so the builders run when the data is read, and one that
    /// throws breaks the table rather than its own row. A given port 0 is written, a path's own
    /// leading slash is not doubled, and encoding covers query names as well as values.
    /// </summary>
    public static TheoryData<string, string> Built() => new()
    {
        { "https://user@host:0/a/b?q=x+y&r=%26", new UrlBuilder().AppendScheme("https").AppendAuthority("host", "user", 0).AppendPath("/a").AppendPath("b").AppendQuery("q", "x y").AppendQuery("r", "&").ToString() },
        { "https://host/p?k=a b", new UrlBuilder().AppendScheme("https").AppendAuthority("host").AppendPath("p").AppendQuery("k", "a b", doUrlEncode: false).ToString() },
        { "mailto:/x", new UrlBuilder().AppendScheme("mailto").AppendPath("x").ToString() },
        { "http://h/a/b?c=d", new UrlBuilder("http://h/a").AppendPath("b").AppendQuery("c", "d").ToString() },
        { "http://h/x?a=1&b=2", new UrlBuilder("http://h/x?a=1").AppendQuery("b", "2").ToString() },
        { "http://h/p", new UrlBuilder("http://h").AppendPath("p").ToString() },
        { "http://h/p?a+b=1", new UrlBuilder("http://h/p").AppendQuery("a b", "1").ToString() },
        { "http://h/p?a b=1 2", new UrlBuilder("http://h/p").AppendQuery("a b", "1 2", doUrlEncode: false).ToString() },
    };

    [Theory]
    [MemberData(nameof(Built))]
    public void TheTable(string expected, string built) => Assert.Equal(expected, built);

    [Theory]
    [InlineData("", UrlBuilder.EPart.NULL)]
    [InlineData("s:", UrlBuilder.EPart.SCHEME)]
    [InlineData("s://h", UrlBuilder.EPart.AUTH)]
    [InlineData("s://h/p", UrlBuilder.EPart.PATH)]
    [InlineData("s://h/p?x=1", UrlBuilder.EPart.QUERY)]
    public void AUrlGivesItsLastPart(string url, UrlBuilder.EPart part) => Assert.Equal(part, new UrlBuilder(url)._pLastPart);

    [Fact]
    public void PartsOutOfOrderFailAndKeepTheText()
    {
        // The same builder is kept through both failures: a refused append must throw before it
        // changes the text, which therefore still reads "s:".
        var url = new UrlBuilder().AppendScheme("s");

        var twice = Assert.Throws<InvalidOperationException>(() => url.AppendScheme("t"));
        Assert.Equal("Invalid call. _lastPart = SCHEME", twice.Message);
        Assert.Throws<InvalidOperationException>(() => url.AppendQuery("a", "b"));
        Assert.Equal("s:", url.ToString());
        Assert.Throws<InvalidOperationException>(() => new UrlBuilder().AppendPath("p"));
        Assert.Throws<InvalidOperationException>(() => new UrlBuilder().AppendAuthority("h"));
        Assert.Throws<InvalidOperationException>(() => new UrlBuilder("s://h/p").AppendAuthority("h"));
        Assert.Equal("", url.Reset().ToString());
    }

    /// <summary>
    /// A slash before the scheme's colon is refused, and the message gives its zero-based index.
    /// </summary>
    [Theory]
    [InlineData("/abc", 0)]
    [InlineData("a/bc", 1)]
    public void ASlashTooEarlyFails(string url, int index)
    {
        var e = Assert.Throws<ArgumentException>(() => new UrlBuilder(url));

        Assert.StartsWith("Invalid slash placement: " + index, e.Message);
    }
}
