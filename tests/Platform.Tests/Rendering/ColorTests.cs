
/*
 * Checks how colours are read from hex text, written back to it and combined by arithmetic.
 * Parsing has a throwing and a non-throwing form, and both must refuse the same bad input.
 */
namespace Platform.Tests.Rendering;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#000", 0f, 0f, 0f, 1f)]
    [InlineData("#FFF", 1f, 1f, 1f, 1f)]
    [InlineData("#f80", 1f, 0x88 / 255f, 0f, 1f)]
    [InlineData("#F008", 1f, 0f, 0f, 0x88 / 255f)]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("7F7F7F", 127 / 255f, 127 / 255f, 127 / 255f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("  #0000ff ", 0f, 0f, 1f, 1f)]
    public void ParsesHexForms(string text, float r, float g, float b, float a)
    {
        // Three or four digits are doubled, so "#f80" reads as FF 88 00; a fourth digit or pair is
        // alpha, which is otherwise 1. The "#" is optional, and letter case and outer spaces do
        // not matter.
        var c = Color.FromHex(text);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#1234567")]
    public void RefusesWhatIsNotHex(string text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        var e = Assert.Throws<FormatException>(() => Color.FromHex(text));
        // The message must quote the refused text in brackets, as in "[#12]".
        Assert.Contains("[" + text + "]", e.Message);
    }

    /// <summary>
    /// Channels are clamped, so 2 becomes FF and -1 becomes 00, then rounded: 0.5 × 255 = 127.5
    /// gives 80. Alpha is written only on request.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, false, "#FF0000")]
    [InlineData(1f, 1f, 1f, 1f, false, "#FFFFFF")]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, false, "#808080")]
    [InlineData(0f, 0f, 1f, 0.5f, true, "#0000FF80")]
    [InlineData(2f, -1f, 0f, 1f, false, "#FF0000")]
    public void WritesHex(float r, float g, float b, float a, bool alpha, string expected) =>
        Assert.Equal(expected, new Color(r, g, b, a).ToHex(alpha));

    [Fact]
    public void BlendsAndScales()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // The blend factor is clamped to 1, so 3 does not overshoot white.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        // Scaling by a number includes alpha, and multiplying two colours works channel by
        // channel.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * 0.5f);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Color.Red * Color.Green);
        Assert.Equal(0.25f, Color.White.WithAlpha(0.25f).A);
    }
}
