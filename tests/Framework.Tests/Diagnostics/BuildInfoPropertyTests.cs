/*
 * Feeds generated texts to BraskBuildInfo as its registered resource and reads the facts back; an
 * exception from any of them fails the property, as does a malformed value or a negative size.
 */
using FsCheck;
using FsCheck.Fluent;
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

/// <summary>Any build information text: every fact reads without failing, as its value or its default.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BuildInfoPropertyTests
{
    /// <summary>
    /// Joined at random, these give near-valid lines such as WIDTH=-3, as well as doubled
    /// separators, numbers past the int range and a lone surrogate.
    /// </summary>
    private static readonly Gen<string> Parts = Gen.Elements(
        "VERSION", "WIDTH", "HEIGHT", "BUILD_ID", "DEFINES", "SPLIT_APK", "=", "==", "\n", "\r\n", "\r", " ", "\t", "\uFEFF",
        "1", "-3", "99999999999", "1e3", "0x10", "true", "abc", "\u00e9", "\0", "\uD800", "1.2.3", "KEY=", "=VALUE");

    private static readonly Gen<string> Texts = Gen.OneOf(
        Parts.ArrayOf().Select(string.Concat),
        ArbMap.Default.GeneratorFor<NonNull<string>>().Select(t => t.Get));

    [Fact]
    public void AnyTextGivesEveryFactOrItsDefault()
    {
        using var scope = new EngineScope();
        PropertyRuns.Check(Prop.ForAll(Texts.ToArbitrary(), text =>
        {
            // Clears static state before each text, so that no fact read from the previous one
            // carries over.
            StaticStateReset.ResetAll();
            scope.Engine.Resources.Register(BraskBuildInfo.RESOURCE_NAME, text);
            // Only the first six are checked for content; the last two need only be read without
            // throwing.
            var facts = new[]
            {
                BraskBuildInfo._pVersion, BraskBuildInfo._pBuildId, BraskBuildInfo._pBuildDate, BraskBuildInfo._pTitle,
                BraskBuildInfo._pColour, BraskBuildInfo._pCertificate, BraskBuildInfo.GetDefine("DEBUG", "none"), BraskBuildInfo.GetData(),
            };
            var sizes = (BraskBuildInfo._pWidth, BraskBuildInfo._pHeight);
            // A value never holds a line break or the "=" that ends it; sizes are never negative.
            return (facts.Take(6).All(f => f.IndexOfAny(['\n', '='], 0) < 0) && sizes.Item1 >= 0 && sizes.Item2 >= 0)
                .Label(string.Join(" | ", facts) + " " + sizes);
        }));
    }
}
