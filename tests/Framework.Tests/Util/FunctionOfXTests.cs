/*
 * Checks the evaluation and the printing of sums of power terms, with expected values worked out
 * by hand. One helper wraps loose terms in a sum, and the evaluation tests run it at a given x.
 * The description tests call the static formatter directly with a term array, so they need no sum
 * object.
 */
using VelmoEngine;

namespace Framework.Tests.Util;

/// <summary>Sums of terms a·x^p and their descriptions.</summary>
public sealed class FunctionOfXTests
{
    private static FunctionOfX Of(params FunctionSegment[] segments) => new() { _segments = segments };

    /// <summary>
    /// The terms are 2x^2 + 3x + 5, so x = 2 gives 8 + 6 + 5 = 19 and x = -1 gives 2 - 3 + 5 = 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 19f)]
    [InlineData(-1f, 4f)]
    public void RunSumsTheTerms(float x, float expected) =>
        Assert.Equal(expected, Of(new(2f, 2), new(3f, 1), new(5f, 0)).Run(x));

    [Theory]
    [InlineData(0.5f, 4f, 2f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 7f, 7f)]
    [InlineData(2f, 9f, 81f)]
    [InlineData(-1f, 4f, 0.25f)]
    public void AFloatPowerUsesThePowerFunction(float power, float x, float expected) =>
        Assert.Equal(expected, Of(new FunctionSegment(1f, power)).Run(x), 5);

    /// <summary>
    /// Negative powers are reciprocals: (-2)^-3 is 1 / -8 = -0.125. Zero to the power -1 and an
    /// overflowing 2^1000 both give infinity instead of throwing, and 0^0 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 4f, 0.25f)]
    [InlineData(-2, 2f, 0.25f)]
    [InlineData(-3, -2f, -0.125f)]
    [InlineData(-1, 0f, float.PositiveInfinity)]
    [InlineData(3, -2f, -8f)]
    [InlineData(0, 0f, 1f)]
    [InlineData(100, 1f, 1f)]
    [InlineData(101, -1f, -1f)]
    [InlineData(1000, 2f, float.PositiveInfinity)]
    public void ANegativeIntegerPowerDivides(int power, float x, float expected) =>
        Assert.Equal(expected, Of(new FunctionSegment(1f, power)).Run(x), 5);

    [Fact]
    public void AnEmptySumIsZero() => Assert.Equal(0f, new FunctionOfX().Run(3f));

    /// <summary>
    /// Input order does not matter, as the first two sums show. A coefficient of 1 is left out
    /// unless the power is 0, but -1 is written out, and a negative term brings its own sign in
    /// place of the plus.
    /// </summary>
    public static TheoryData<FunctionSegment[], string> Descriptions => new()
    {
        { [], "0" },
        { [new(2f, 2), new(3f, 1), new(5f, 0)], "2x^2 + 3x + 5" },
        { [new(5f, 0), new(3f, 1), new(2f, 2)], "2x^2 + 3x + 5" },
        { [new(2f, 2), new(-1f, 1)], "2x^2 -1x" },
        { [new(1f, 1)], "x" },
        { [new(1f, 0)], "1" },
        { [new(1f, 3), new(0.5f, -1)], "x^3 + 0.5x^-1" },
        { [new(-2.5f, 0.5f), new FunctionSegment(4f, 2)], "4x^2 -2.5x^0.5" },
        { [new(1f, 1f), new(1f, 0f)], "x + 1" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void TheDescriptionListsTermsHighestPowerFirst(FunctionSegment[] segments, string expected)
    {
        // German formatting writes a decimal comma, so the expected "0.5x^-1" holds only if the
        // formatter ignores the current culture.
        using var culture = new Persistence.CultureScope("de-DE");
        Assert.Equal(expected, FunctionOfX.MakeFunctionDescriptionString(segments));
    }

    [Fact]
    public void NoSegmentsDescribeAsZero() => Assert.Equal("0", FunctionOfX.MakeFunctionDescriptionString(null));
}
