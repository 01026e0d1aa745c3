/*
 * Checks how BraskBuildInfo reads KEY=value lines from a text resource, with a default for each
 * missing value, and how AppVersionFacade parses the bundle version from it. Given registers the
 * text and is called before the first read in a test; without it the defaults apply. The parsed
 * values are reached through static members, so the tests share a collection and dispose their
 * scope.
 */
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class BuildInfoTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private void Given(string text) => _scope.Engine.Resources.Register(BraskBuildInfo.RESOURCE_NAME, text);

    [Fact]
    public void AMissingResourceGivesEveryDefault()
    {
        Assert.Equal("1985-08-26 01:20:00", BraskBuildInfo._pBuildDate);
        Assert.Equal(("0", "TALVEK", "TALVEK", "Internal"), (BraskBuildInfo._pBambooVersion, BraskBuildInfo._pProject, BraskBuildInfo._pProjectCode, BraskBuildInfo._pBuildId));
        Assert.Equal(("Project Title", "Web", "", "0", "0"), (BraskBuildInfo._pTitle, BraskBuildInfo._pPlatform, BraskBuildInfo._pOsVersion, BraskBuildInfo._pVersion, BraskBuildInfo._pBundleVersion));
        Assert.Equal(("#000", "", "", "TALVEK", ""), (BraskBuildInfo._pColour, BraskBuildInfo._pBundleId, BraskBuildInfo._pCertificate, BraskBuildInfo._pAppName, BraskBuildInfo._pExportFormat));
        Assert.False(BraskBuildInfo._pSplitApk);
        Assert.False(BraskBuildInfo._pWantAab);
        Assert.Equal((540, 960), (BraskBuildInfo._pWidth, BraskBuildInfo._pHeight));
        Assert.Equal("", BraskBuildInfo.GetData());
    }

    [Fact]
    public void AValueStopsAtASecondEqualsAndAnEmptyValueKeepsTheDefault()
    {
        // The text opens with a byte order mark, yet the VERSION key is still found. Its line
        // splits into VERSION, 1.2 and 3, and only the second part is kept. The blank line and the
        // one without an equals sign add no key.
        Given("\uFEFFVERSION=1.2=3\r\nBUILD_ID=\nPROJECT=SquadRush\n\nNOEQUALS");

        Assert.Equal("1.2", BraskBuildInfo._pVersion);
        Assert.Equal("Internal", BraskBuildInfo._pBuildId);
        Assert.Equal("SquadRush", BraskBuildInfo._pProject);
        Assert.Equal("fallback", BraskBuildInfo.GetVar("NOEQUALS", "fallback"));
        Assert.True(_scope.Log.Contains("Brask added key: VERSION"));
        Assert.True(_scope.Log.Contains("Brask added value: 1.2"));
        Assert.StartsWith("VERSION=", BraskBuildInfo.GetData());
    }

    [Theory]
    [InlineData("DEFINES=FIRST_ONE SECOND_TWO", "SECOND", "_TWO")]
    [InlineData("DEFINES=FIRST_ONE SECOND_TWO", "MISSING", "default")]
    [InlineData("DEFINES=ABC_DEF", "DEF", "")]
    [InlineData("DEFINES=LEVEL_COUNT_5", "_COUNT_", "5")]
    public void DefinesAreFoundByAPartOfTheirName(string line, string partialKey, string expected)
    {
        // The result is what follows the matched part within one space-separated define: SECOND in
        // SECOND_TWO leaves _TWO. A match at the very end gives an empty string, and the default
        // is returned only when nothing matches.
        Given(line);

        Assert.Equal(expected, BraskBuildInfo.GetDefine(partialKey, "default"));
    }

    [Fact]
    public void FlagsAndSizesAreParsed()
    {
        Given("EXPORT_FORMAT=AAB\nSPLIT_APK=True\nWIDTH=wide\nHEIGHT=1920");

        Assert.True(BraskBuildInfo._pWantAab);
        Assert.False(BraskBuildInfo._pWantBitcode);
        Assert.True(BraskBuildInfo._pSplitApk);
        // A width that is present but not a number gives 0, not the default of 540 used when the
        // key is missing.
        Assert.Equal(0, BraskBuildInfo._pWidth);
        Assert.Equal(1920, BraskBuildInfo._pHeight);
    }

    [Theory]
    [InlineData("BUNDLE_VERSION=1.2.3", "1.2.3")]
    [InlineData("BUNDLE_VERSION=1.2", "1.2")]
    [InlineData("BUNDLE_VERSION=4.3.2.1", "4.3.2.1")]
    [InlineData("", null)]
    [InlineData("BUNDLE_VERSION=1.2.3-beta", null)]
    [InlineData("BUNDLE_VERSION=1. 2", null)]
    public void TheAppVersionIsTheBundleVersionParsed(string line, string? version)
    {
        Given(line);

        // Empty text leaves the bundle version at its default of 0, a single part, which is
        // refused like a suffix or an inner space.
        Assert.Equal(version, AppVersionFacade._pAppVersion?.ToString());
        // Checked both ways: a refused version must log the error, and an accepted one must not.
        Assert.Equal(version == null, _scope.Log.Contains("[AppVersionFacade] Failed to parse app version [" + AppVersionFacade._pAppVersionString + "]", LogLevel.Error));
    }
}
