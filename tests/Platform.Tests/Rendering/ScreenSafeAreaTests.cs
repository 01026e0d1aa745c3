/*
 * Checks how Screen derives its safe area from picture size and insets, when it reports a change,
 * and which insets it refuses.
 */
namespace Platform.Tests.Rendering;

/// <summary>The screen's safe area: the picture less its insets, kept through resizes.</summary>
public sealed class ScreenSafeAreaTests
{
    [Fact]
    public void TheSafeAreaIsThePictureLessItsInsetsAndFollowsResizes()
    {
        var screen = new Screen();
        Assert.Equal(new Rect(0f, 0f, 540f, 960f), screen.SafeArea);
        var changes = 0;
        screen.SafeAreaChanged += () => changes++;
        // The insets run left, bottom, right, top: 960 - 34 - 88 leaves a height of 838, starting
        // at 34.
        screen.SetSafeAreaInsets(0f, 34f, 0f, 88f);
        Assert.Equal(new Rect(0f, 34f, 540f, 838f), screen.SafeArea);
        // Setting equal insets again raises no event, so the count stays at 1.
        screen.SetSafeAreaInsets(0f, 34f, 0f, 88f);
        Assert.Equal(1, changes);
        // The insets outlast the resize: 540 - 34 - 88 = 418.
        screen.SetSize(960, 540);
        Assert.Equal(new Rect(0f, 34f, 960f, 418f), screen.SafeArea);
        // Insets larger than the picture leave nothing rather than a negative size.
        screen.SetSafeAreaInsets(2000f, 0f, 0f, 0f);
        Assert.Equal(new Rect(960f, 0f, 0f, 540f), screen.SafeArea);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void BadInsetsAreRefusedAndChangeNothing(float left, float top)
    {
        var screen = new Screen();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSafeAreaInsets(left, 0f, 0f, top));
        Assert.Contains("Safe-area insets", e.Message, StringComparison.Ordinal);
        Assert.Equal(new Rect(0f, 0f, 540f, 960f), screen.SafeArea);
    }
}
