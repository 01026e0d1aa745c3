/*
 * Checks that text bound for the console has its control and text-direction characters replaced by
 * visible escapes.
 */
namespace Platform.Tests.Logging;

public class ConsoleTextTests
{
    [Theory]
    [InlineData("plain [Lvl 1] text", "plain [Lvl 1] text")]
    [InlineData("\u001b[31mred\u001b[0m", "\\u001B[31mred\\u001B[0m")]
    [InlineData("two\nlines\r\tend", "two\\nlines\\r\\tend")]
    [InlineData("bell\u0007 del\u007f c1\u009b", "bell\\u0007 del\\u007F c1\\u009B")]
    [InlineData("abc\u202Eevil\u2066x\u2069", "abc\\u202Eevil\\u2066x\\u2069")]
    [InlineData("sep\u2028para\u2029", "sep\\u2028para\\u2029")]
    [InlineData("caf\u00e9 \u65e5\u672c \U0001F600 back\\slash", "caf\u00e9 \u65e5\u672c \U0001F600 back\\slash")]
    [InlineData("", "")]
    public void ControlAndDirectionCharactersAreEscaped(string text, string printed)
    {
        Assert.Equal(printed, ConsoleText.Escape(text));
    }

    [Fact]
    public void NullPrintsNothing() => Assert.Equal("", ConsoleText.Escape(null));
}
