/*
 * Sends forms through ScrambledFormDownloadRequest and inspects the bodies that the loopback
 * server recorded. Fields marked for encryption travel either one by one, with name and value both
 * scrambled, or packed together in one named field, while unmarked fields stay readable. Each
 * success test registers the key as an engine resource before running the request, then decrypts
 * what arrived and compares it with what was put in. Without that resource the request must fail
 * before anything is sent.
 */
using System.Net;
using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Network;

/// <summary>A download whose marked form fields are scrambled before they are sent.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScrambledFormDownloadTests : IDisposable
{
    private const string Key = Persistence.BasicEncryptionTests.Key;

    private readonly NetScope _net = new();

    /// <summary>
    /// The route exists for all tests, so a failed request cannot be explained by a missing answer.
    /// </summary>
    public ScrambledFormDownloadTests() => _net.Server.Map("/score", NetScope.Dated("ok", null));

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// Splits before decoding: a "&amp;" or "=" inside a name or value is still percent-encoded
    /// then and cannot be taken for a separator. A pair without "=" would throw; an empty value
    /// gives an empty string.
    /// </summary>
    private static List<(string Key, string Value)> Sent(string body) =>
        body.Split('&').Select(p => p.Split('=')).Select(p => (WebUtility.UrlDecode(p[0]), WebUtility.UrlDecode(p[1]))).ToList();

    [Fact]
    public void MarkedFieldsReachTheServerScrambledAndReadBack()
    {
        _net.Engine.Resources.Register(BasicEncryption.SETTINGS_RESOURCE, Key);
        var request = _net.Request<ScrambledFormDownloadRequest>("/score");
        // 13 characters repeated 30 times give 390, so a long value with spaces is covered as well
        // as the short score.
        var name = string.Concat(Enumerable.Repeat("Ada Lovelace ", 30));
        request.formData.Add(new FormDataEntry("player", name));
        request.formData.Add(new FormDataEntry("score", "1200"));
        request.formData.Add(new FormDataEntry("version", "1.0", doEncrypt: false));

        var outcome = _net.Run(request);

        Assert.Equal((1, 0), (outcome.Successes, outcome.Failures));
        var sent = Sent(Assert.Single(_net.Server.Requests).BodyText);
        Assert.Equal(3, sent.Count);
        // Fields keep the order in which they were added, so the unmarked one is still last and
        // can be read without decrypting.
        Assert.Equal(("version", "1.0"), sent[2]);
        Assert.DoesNotContain("Ada", _net.Server.Requests[0].BodyText);
        Assert.Equal(("player", name), (BasicEncryption.DecryptImmediateFast(sent[0].Key), BasicEncryption.DecryptImmediateFast(sent[0].Value)));
        Assert.Equal(("score", "1200"), (BasicEncryption.DecryptImmediateFast(sent[1].Key), BasicEncryption.DecryptImmediateFast(sent[1].Value)));
    }

    [Fact]
    public void ARequestClearedAndSentAgainScramblesItsFieldsOnlyOnce()
    {
        _net.Engine.Resources.Register(BasicEncryption.SETTINGS_RESOURCE, Key);
        var request = _net.Request<ScrambledFormDownloadRequest>("/score");
        request.formData.Add(new FormDataEntry("score", "1200"));

        _net.Run(request);
        // The request must be cleared before it can run again. Its form data stays, which is where
        // a second scrambling could creep in.
        request.ClearDownload();
        Assert.Equal(1, _net.Run(request).Successes);

        Assert.Equal(2, _net.Server.Requests.Count);
        Assert.All(_net.Server.Requests, sent =>
        {
            var (key, value) = Assert.Single(Sent(sent.BodyText));
            // One decryption must give the plain text for both sends; if the first run had left
            // scrambled text in the form data, the second body would need two.
            Assert.Equal(("score", "1200"), (BasicEncryption.DecryptImmediateFast(key), BasicEncryption.DecryptImmediateFast(value)));
        });
    }

    [Fact]
    public void MarkedFieldsCanTravelPackedInOneField()
    {
        _net.Engine.Resources.Register(BasicEncryption.SETTINGS_RESOURCE, Key);
        var request = _net.Request<ScrambledFormDownloadRequest>("/score");
        request.singleEncryptedEntryKey = "d";
        // The value holds both form separators and the score below is empty, so packing must
        // escape the one and preserve the other.
        request.formData.Add(new FormDataEntry("player", "A&B=C"));
        request.formData.Add(new FormDataEntry("version", "1.0", doEncrypt: false));
        request.formData.Add(new FormDataEntry("score", ""));

        Assert.Equal(1, _net.Run(request).Successes);

        var sent = Sent(Assert.Single(_net.Server.Requests).BodyText);
        // The unmarked field now comes first, with the packed field "d" after it.
        Assert.Equal(("version", "1.0"), sent[0]);
        var received = sent.Select(s => new FormDataEntry(s.Key, s.Value)).ToList();
        // Decrypting changes the list in place: the entry "d" is removed and its two fields are
        // added at the end, so two entries become three.
        Assert.True(FormDataEncryption.DecryptImmediate(received, null, "d"));
        Assert.Equal([("version", "1.0"), ("player", "A&B=C"), ("score", "")], received.Select(e => (e.key, e.value)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("d")]
    public void WithoutAKeyTheRequestFailsAndNothingIsSentPlain(string? single)
    {
        // No key is registered here. Both ways of sending, field by field and packed, must refuse.
        var request = _net.Request<ScrambledFormDownloadRequest>("/score");
        request.singleEncryptedEntryKey = single;
        request.formData.Add(new FormDataEntry("password", "hunter2"));

        var outcome = _net.Run(request);

        Assert.Equal((0, 1), (outcome.Successes, outcome.Failures));
        // An empty request list proves that the failure comes before sending, with no fallback to
        // plain text.
        Assert.Empty(_net.Server.Requests);
        Assert.Equal(FormDataEncryption.ENCRYPTION_FAILED, request._pErrorString);
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
    }
}
