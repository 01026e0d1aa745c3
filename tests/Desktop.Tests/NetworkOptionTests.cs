/*
 * Checks that the command line keeps an http or https time server URL unchanged and refuses other
 * schemes and bare host names with a message quoting the value.
 */
using SquadRush;

namespace Desktop.Tests;

public class NetworkOptionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/")]
    [InlineData("https://time.example.org/")]
    public void TheTimeServerOptionTakesAnHttpUrl(string url)
    {
        Assert.Equal(url, CommandLine.Parse(["--time-server", url]).TimeServer);
        // Without the option the value is null, not an empty string.
        Assert.Null(CommandLine.Parse([]).TimeServer);
    }

    [Theory]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org")]
    [InlineData("file:///etc/passwd")]
    public void ATimeServerThatIsNotAnHttpUrlIsRefused(string url)
    {
        Assert.Equal($"Option --time-server needs an http or https URL, not [{url}].",
            Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--time-server", url])).Message);
    }
}
