/*
 * Checks two static helpers of ScreenBase: one spaces camel case for debug text, the other blends
 * a colour from an array by a progress value. Colours are checked at chosen points and then in
 * small steps around the loop. Neither helper needs a screen; the engine scope, new for each case,
 * captures what they log.
 */
using VelmoEngine;

namespace Framework.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class ScreenHelperTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A capital or a digit starts a new word, and the first letter is raised. An underscore is
    /// kept and gets a space before it, but the letter after it stays small; null gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("screenGame", "Screen Game")]
    [InlineData("level2", "Level 2")]
    [InlineData("ScreenOverlayGameOver", "Screen Overlay Game Over")]
    [InlineData("a", "A")]
    [InlineData("hud_top", "Hud _top")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void CamelCaseIsSpacedForDebugText(string? text, string expected) =>
        Assert.Equal(expected, ScreenBase.formatCamelCaseForDebug(text));

    /// <summary>
    /// With n colours each segment covers 1/n of the progress, and the last one blends back to the
    /// first colour. For red and blue, 0.75 is halfway through the second segment, hence (0.5, 0,
    /// 0.5). Progress 1, NaN, a single colour and null all give white.
    /// </summary>
    public static TheoryData<Color[]?, float, Color> Colours => new()
    {
        { new[] { Color.Red, Color.Blue }, 0.75f, new Color(0.5f, 0f, 0.5f) },
        { new[] { Color.Red, Color.Blue }, 0f, Color.Red },
        { new[] { Color.Red, Color.Blue }, 0.25f, new Color(0.5f, 0f, 0.5f) },
        { new[] { Color.Red, Color.Blue }, 0.5f, Color.Blue },
        { new[] { Color.Red, Color.Green, Color.Blue }, 1f / 3f, Color.Green },
        { new[] { Color.Red, Color.Green, Color.Blue }, 2f / 3f, Color.Blue },
        { new[] { Color.Red, Color.Blue }, 1f, Color.White },
        { new[] { Color.Red, Color.Blue }, float.NaN, Color.White },
        { new[] { Color.Red }, 0.5f, Color.White },
        { null, 0.5f, Color.White },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ColoursBlendAroundALoop(Color[]? colours, float progress, Color expected)
    {
        var c = ScreenBase.getColourFromArray(colours, progress);
        Assert.Equal(expected.R, c.R, 4);
        Assert.Equal(expected.G, c.G, 4);
        Assert.Equal(expected.B, c.B, 4);
    }

    [Fact]
    public void TheBlendDoesNotJumpAtSegmentEdges()
    {
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        var previous = ScreenBase.getColourFromArray(colours, 0f);
        // Each step moves 0.001 of a segment, about 0.002 summed over the channels, well under the
        // 0.01 limit. The loop stops at 2999/3000 because progress 1 gives white.
        for (var i = 1; i < 3000; i++)
        {
            var c = ScreenBase.getColourFromArray(colours, i / 3000f);
            var step = MathF.Abs(c.R - previous.R) + MathF.Abs(c.G - previous.G) + MathF.Abs(c.B - previous.B);
            Assert.True(step < 0.01f, $"colour jumps by {step} at {i / 3000f}");
            previous = c;
        }
    }

    [Fact]
    public void TooFewColoursAreReportedAsInformation()
    {
        ScreenBase.getColourFromArray([Color.Red], 0.2f);
        Assert.Contains("ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!", _scope.Log.At(LogLevel.Message));
        Assert.Empty(_scope.Log.At(LogLevel.Error));
    }
}
