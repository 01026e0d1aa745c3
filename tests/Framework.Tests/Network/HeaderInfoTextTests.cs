/*
 * Pins the text form in which HeaderInfoText stores response headers, in both directions. Fixed
 * examples give the exact layout Write produces and the entries Read takes from it, duplicates and
 * a lone name included. Two FsCheck properties, run through PropertyRuns, then cover generated
 * input: headers survive a write and a read, and arbitrary text is read without an exception.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using VelmoEngine;

namespace Framework.Tests.Network;

public sealed class HeaderInfoTextTests
{
    [Fact]
    public void OrdinaryHeadersGiveTheFileOfOldAndReadBack()
    {
        List<KeyValuePair<string, string>> headers = [new("Date", "Sun, 01 Mar 2026 12:00:00 GMT"), new("Cache-Control", "max-age=60")];

        var text = HeaderInfoText.Write(headers);

        Assert.Equal("{\r\n\t\"Date\":\"Sun, 01 Mar 2026 12:00:00 GMT\",\r\n\t\"Cache-Control\":\"max-age=60\"\r\n}", text);
        Assert.Equal(headers, HeaderInfoText.Read(text));
    }

    [Fact]
    public void NoHeadersGiveTheEmptyFile()
    {
        Assert.Equal("{\r\n}", HeaderInfoText.Write([]));
        Assert.Empty(HeaderInfoText.Read("{\r\n}"));
    }

    [Fact]
    public void CookiesAreNeverWrittenAndAMissingDateIsAdded()
    {
        // The Date line comes from the second argument; calls that leave it out, such as Write([])
        // above, add none.
        var text = HeaderInfoText.Write([new("set-cookie", "a=1"), new("Set-Cookie2", "b=2"), new("X", "y")], new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc));

        Assert.Equal("{\r\n\t\"X\":\"y\",\r\n\t\"Date\":\"Sun, 01 Mar 2026 00:00:00 GMT\"\r\n}", text);
    }

    [Fact]
    public void TheFirstOfANameWinsAndALoneNameIsDropped()
    {
        var read = HeaderInfoText.Read("{\"A\":\"1\",\"A\":\"2\",\"B\":\"3\",\"C\"}");

        Assert.Equal([new("A", "1"), new("B", "3")], read);
    }

    [Fact]
    public void AnOlderFileWithARawBackslashReadsAsBefore()
    {
        var read = HeaderInfoText.Read("{\r\n\t\"Path\":\"C:\\dir\\x\",\r\n\t\"Cache-Control\":\"max-age=5\"\r\n}");

        Assert.Equal([new("Path", "C:\\dir\\x"), new("Cache-Control", "max-age=5")], read);
    }

    /// <summary>
    /// Joins fragments that clash with the format's own quotes, braces, separators and line breaks,
    /// so names and values can look like structure.
    /// </summary>
    private static readonly Gen<string> Texts = Gen.Elements("a", "\"", "\\", "{", "}", ",", ":", "\t", "\r\n", " ", "é", "\"v1\"", "W/\"x\"", "max-age=60")
        .ArrayOf().Select(parts => string.Concat(parts));

    [Fact]
    public void AnyHeadersReadBackAsWritten() => PropertyRuns.Check(Prop.ForAll(
        Gen.Zip(Texts, Texts).ArrayOf().ToArbitrary(),
        pairs =>
        {
            var headers = new List<KeyValuePair<string, string>>();
            foreach (var (name, value) in pairs)
            {
                // Cookie names are never written and Read keeps the first of a repeated name, so
                // such pairs cannot round-trip and are left out beforehand.
                if (!HeaderInfoText.IsNeverWritten(name) && headers.TrueForAll(h => h.Key != name))
                {
                    headers.Add(new KeyValuePair<string, string>(name, value));
                }
            }
            return HeaderInfoText.Read(HeaderInfoText.Write(headers)).SequenceEqual(headers);
        }));

    [Fact]
    public void ArbitraryFilesReadWithoutThrowing() => PropertyRuns.Check(Prop.ForAll(
        ArbMap.Default.ArbFor<NonNull<string>>(),
        text => HeaderInfoText.Read(text.Get).Count <= text.Get.Length));
}
