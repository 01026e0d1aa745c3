/*
 * Checks how a URL becomes the name of its cache file. FsCheck properties join awkward pieces into
 * random URLs and test the general rules: a plain name, directly inside the folder, within the
 * byte limit. The other tests pin exact results, including the shortening of long names to a
 * 160-byte start, an underscore and a hash.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using VelmoEngine;

namespace Framework.Tests.Network;

public sealed class CacheFileNameTests
{
    /// <summary>
    /// The pieces mix separators, dots, control characters and multi-byte text; an empty array
    /// gives the empty URL.
    /// </summary>
    private static readonly Gen<string> Urls = Gen.Elements(
            "http://", "https://", "h", "/", ".", "..", "../", "?", "&", "=", "\\", "\0", "\u0001", "\u007f", "%2e%2e", "é", "雪", "😀", " ", ":", "_")
        .ArrayOf().Select(parts => string.Concat(parts));

    /// <summary>
    /// The second generator makes at least 150 two-byte characters, over 300 bytes, so the
    /// shortening is exercised as well.
    /// </summary>
    [Fact]
    public void EveryUrlGivesAPlainNameOfAtMost200Bytes() => PropertyRuns.Check(Prop.ForAll(
        Gen.OneOf(Urls, Gen.Choose(150, 400).Select(n => "https://h/" + new string('é', n))).ToArbitrary(),
        url =>
        {
            var name = DownloadRequest.GenerateFileNameFromURL(url);
            var bytes = Encoding.UTF8.GetByteCount(name);
            var plain = name.Length > 0 && !name.Any(c => c < ' ' || c == '\u007f' || c is '/' or '\\' or '.');
            var inside = Path.GetDirectoryName(Path.GetFullPath(Path.Combine("/cache", name))) == "/cache";
            // The round trip through UTF-8 would change a name that was cut through a surrogate
            // pair.
            return plain && inside && bytes <= DownloadRequest.MAX_FILE_NAME_BYTES && Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(name)) == name;
        }));

    /// <summary>
    /// Replacing "://" before "/" gives one underscore for the three characters. Lengths below 60
    /// stay clear of the shortening, and the empty URL is left out because it becomes "_".
    /// </summary>
    [Fact]
    public void OrdinaryNamesAreUnchanged() => PropertyRuns.Check(Prop.ForAll(
        Gen.Elements("a", "B", "7", "-", "_", "é", "/", ".", "?", "=", "&", "://").ArrayOf().Select(parts => string.Concat(parts)).Where(s => s.Length is > 0 and < 60).ToArbitrary(),
        url => DownloadRequest.GenerateFileNameFromURL(url) ==
            url.Replace("://", "_", StringComparison.Ordinal).Replace(".", "_", StringComparison.Ordinal).Replace("/", "_", StringComparison.Ordinal)
                .Replace("?", "_", StringComparison.Ordinal).Replace("&", "_", StringComparison.Ordinal).Replace("=", "_", StringComparison.Ordinal)));

    [Fact]
    public void ALongNameKeepsItsStartAndAHashOfTheWhole()
    {
        // The two URLs differ in their last character, far past the cut, so the hash alone
        // separates the names.
        var a = DownloadRequest.GenerateFileNameFromURL("https://h/" + new string('x', 300) + "a");
        var b = DownloadRequest.GenerateFileNameFromURL("https://h/" + new string('x', 300) + "b");

        Assert.NotEqual(a, b);
        Assert.Equal(160 + 1 + 16, a.Length);
        Assert.StartsWith("https_h_xxx", a);
        Assert.Matches("_[0-9a-f]{16}$", a);
    }

    [Theory]
    // "https_h_" is 8 bytes and each "é" 2: the 160-byte cut falls between characters, or inside one and backs up.
    [InlineData("", 160)]
    [InlineData("x", 159)]
    public void ALongNameIsCutAtTheStartOfACharacter(string lead, int keptBytes)
    {
        var source = "https_h_" + lead + new string('é', 300);
        var name = DownloadRequest.GenerateFileNameFromURL("https://h/" + lead + new string('é', 300));

        // Drops the underscore and 16 hash digits. With the lead "x", 9 bytes precede the two-byte
        // characters: 75 of them reach 159, and another would pass 160.
        var kept = name[..^17];
        Assert.Equal(keptBytes, Encoding.UTF8.GetByteCount(kept));
        Assert.StartsWith(kept, source, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://h/dir/b.png?v=2", "http_h_dir_b_png_v_2")]
    [InlineData("", "_")]
    [InlineData("a\\b\0c", "a_b_c")]
    public void TheTableOfNames(string url, string name) => Assert.Equal(name, DownloadRequest.GenerateFileNameFromURL(url));
}
