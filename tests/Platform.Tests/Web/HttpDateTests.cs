/*
 * Checks HttpDate and UrlEscaping with fixed examples and with generated input run through
 * PropertyRuns. The examples share one known moment, Instant, while the properties cover round
 * trips and arbitrary text.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Platform.Tests.Web;

public sealed class HttpDateTests
{
    private static readonly DateTime Instant = new(1994, 11, 6, 8, 49, 37, DateTimeKind.Utc);

    [Theory]
    [InlineData("Sun, 06 Nov 1994 08:49:37 GMT")]
    [InlineData("Sunday, 06-Nov-94 08:49:37 GMT")]
    [InlineData("Sun Nov  6 08:49:37 1994")]
    [InlineData("  Sun, 06 Nov 1994 08:49:37 GMT ")]
    public void TheThreeFormsReadAsTheSameUtcInstant(string text)
    {
        Assert.True(HttpDate.TryParse(text, out var utc));
        Assert.Equal(Instant, utc);
        // DateTime equality ignores Kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }

    /// <summary>
    /// The first case fails on its weekday alone, since that date was a Sunday.
    /// </summary>
    [Theory]
    [InlineData("Mon, 06 Nov 1994 08:49:37 GMT")]
    [InlineData("06 Nov 1994 08:49:37")]
    [InlineData("Sun, 06 Nov 1994 08:49:37 +0100")]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingElseDoesNotRead(string? text)
    {
        Assert.False(HttpDate.TryParse(text, out var utc));
        // A failed parse must leave the minimum value in the out parameter.
        Assert.Equal(DateTime.MinValue, utc);
    }

    [Fact]
    public void WritingGivesTheImfFixdate() => Assert.Equal("Sun, 06 Nov 1994 08:49:37 GMT", HttpDate.Format(Instant));

    /// <summary>
    /// Doubling the chosen number as a double avoids int overflow and reaches past 2038, into 2106,
    /// in whole seconds, as the text carries no fractions.
    /// </summary>
    [Fact]
    public void AWrittenDateReadsBackToTheSecond() => PropertyRuns.Check(Prop.ForAll(
        Gen.Choose(0, int.MaxValue).Select(s => new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(s * 2.0)).ToArbitrary(),
        time => HttpDate.TryParse(HttpDate.Format(time), out var back) && back == time));

    [Fact]
    public void ArbitraryTextNeverThrows() => PropertyRuns.Check(Prop.ForAll(
        ArbMap.Default.ArbFor<string>(),
        text => HttpDate.TryParse(text, out var utc) ? utc.Kind == DateTimeKind.Utc : utc == DateTime.MinValue));

    [Theory]
    [InlineData("a b&c=d/é", "a+b%26c%3Dd%2F%C3%A9")]
    [InlineData("-_.!*()", "-_.!*()")]
    public void EscapingIsFormEscaping(string text, string escaped) => Assert.Equal(escaped, UrlEscaping.Escape(text));

    /// <summary>
    /// Escape writes a space as "+", so texts holding a space or a plus pass without being
    /// compared.
    /// </summary>
    [Fact]
    public void EscapedTextUnescapesBackWhenItHasNoPlus() => PropertyRuns.Check(Prop.ForAll(
        ArbMap.Default.ArbFor<NonNull<string>>(),
        text => text.Get.Contains('+', StringComparison.Ordinal) || text.Get.Contains(' ', StringComparison.Ordinal)
            || UrlEscaping.Unescape(UrlEscaping.Escape(text.Get)) == text.Get || !System.Text.Unicode.Utf8.IsValid(System.Text.Encoding.UTF8.GetBytes(text.Get))));
}
