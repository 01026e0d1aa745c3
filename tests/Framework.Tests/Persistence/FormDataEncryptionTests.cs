/*
 * Tests the scrambling of a request's form fields, both by the FormDataEncryption process, which
 * works on a request while the host steps frames, and by the static EncryptImmediate and
 * DecryptImmediate, which work on a list in place. The immediate calls take an optional key and an
 * optional field name; given a name, they pack the marked fields into one field of that name. A
 * null key means the setting that the constructor registers on the scope's engine. Form builds the
 * input lists and Fields turns them back into tuples, so one assertion compares a whole form.
 */
using VelmoEngine;

namespace Framework.Tests.Persistence;

/// <summary>Scrambling a request's form fields: field by field over frames, and packed into one field.</summary>
[Collection(PersistenceScope.Collection)]
public sealed class FormDataEncryptionTests : IDisposable
{
    private const string Key = BasicEncryptionTests.Key;

    private readonly PersistenceScope _scope = new();

    /// <summary>
    /// The scope is a field initializer, so it has already reset the static state and built the
    /// engine when this body registers the key on it.
    /// </summary>
    public FormDataEncryptionTests() => _scope.Engine.Resources.Register(BasicEncryption.SETTINGS_RESOURCE, Key);

    public void Dispose() => _scope.Dispose();

    private static List<FormDataEntry> Form(params (string Key, string? Value, bool Mark)[] fields) =>
        fields.Select(f => new FormDataEntry(f.Key, f.Value, f.Mark)).ToList();

    private static List<(string, string?, bool)> Fields(List<FormDataEntry> form) => form.Select(e => (e.key, e.value, e.doEncrypt)).ToList();

    [Fact]
    public void MarkedFieldsAreScrambledOneByOneLongOnesOverFramesThenTheRequestCompletes()
    {
        var request = new DownloadRequest();
        // 11 characters repeated 40 times give 440, long enough to stand for the values that are
        // worked through over frames.
        var longValue = string.Concat(Enumerable.Repeat("long value ", 40));
        request.formData.AddRange(Form(("user", "zoë", true), ("plain", "as is", false), ("note", longValue, true), ("empty", "", true), ("gone", null, true)));
        var completed = 0;

        var encryption = new FormDataEncryption(request, r =>
        {
            Assert.Same(request, r);
            completed++;
        });
        // With marked fields present the constructor must not call back; completion comes only
        // while the host steps.
        Assert.Equal(0, completed);
        Assert.True(_scope.Host.RunUntil(() => completed > 0, 1000));
        // Extra frames give a wrong second callback the chance to show up in the count below.
        _scope.Host.StepFrames(3);

        Assert.Equal(1, completed);
        Assert.True(encryption._pIsComplete);
        var form = request.formData;
        Assert.Equal(("plain", "as is"), (form[1].key, form[1].value));
        // An empty or absent value stays as it is; its key is scrambled.
        Assert.Equal(("empty", ""), (BasicEncryption.DecryptImmediateFast(form[3].key), form[3].value));
        Assert.Equal(("gone", null), (BasicEncryption.DecryptImmediateFast(form[4].key), form[4].value));
        Assert.Equal(("user", "zoë"), (BasicEncryption.DecryptImmediateFast(form[0].key), BasicEncryption.DecryptImmediateFast(form[0].value)));
        Assert.Equal(longValue, BasicEncryption.DecryptImmediateFast(form[2].value));
        // Scrambled text is made up only of characters from the key. The key goes into the
        // character class unescaped, so a key with a character such as ] in it would change what
        // the pattern means.
        Assert.All(new[] { form[0].key, form[0].value, form[2].key, form[2].value }, s => Assert.Matches("^[" + Key + "]+$", s));
    }

    [Fact]
    public void AFormWithNothingMarkedCompletesAtOnce()
    {
        var request = new DownloadRequest();
        request.formData.AddRange(Form(("a", "1", false)));
        var completed = 0;
        // Nothing has to be scrambled, so the callback runs inside the constructor and no frame is
        // stepped before the count is checked.
        _ = new FormDataEncryption(request, _ => completed++);
        Assert.Equal(1, completed);
        // A request without a single field counts as nothing marked too.
        _ = new FormDataEncryption(new DownloadRequest(), _ => completed++);
        Assert.Equal(2, completed);
        Assert.Equal(("a", "1"), (request.formData[0].key, request.formData[0].value));
    }

    [Fact]
    public void AnEmptyScrambledKeyStopsTheProcessAndNeverCompletes()
    {
        var request = new DownloadRequest();
        // The empty key sits in the middle, so the test can tell the field before it, already
        // scrambled, from the one after it. An empty value would be accepted; an empty key is a
        // failure.
        request.formData.AddRange(Form(("first", "1", true), ("", "x", true), ("third", "3", true)));
        var completed = 0;
        var failed = 0;
        var encryption = new FormDataEncryption(request, _ => completed++, _ => failed++);
        _scope.Host.StepFrames(5);

        Assert.Equal((0, 1), (completed, failed));
        Assert.True(encryption._pHasFailed);
        Assert.Contains(FormDataEncryption.LOG_TAG + "Uh oh. Encryption failed!", _scope.Errors);
        // Left partly scrambled: the first field is done, the third untouched.
        Assert.Equal("first", BasicEncryption.DecryptImmediateFast(request.formData[0].key));
        Assert.Equal(("third", "3"), (request.formData[2].key, request.formData[2].value));
    }

    [Fact]
    public void NoKeySettingFailsTheProcessLikeAnEmptyKey()
    {
        // The second scope resets the static state and builds another engine, on which no key is
        // registered. Frames and errors must therefore be taken from this scope and not from
        // _scope.
        using var scope = new PersistenceScope();
        var request = new DownloadRequest();
        request.formData.AddRange(Form(("user", new string('u', 500), true)));
        var completed = 0;
        var failed = 0;
        _ = new FormDataEncryption(request, _ => completed++, _ => failed++);
        scope.Host.StepFrames(3);
        Assert.Equal((0, 1), (completed, failed));
        Assert.Contains(FormDataEncryption.LOG_TAG + FormDataEncryption.ENCRYPTION_FAILED, scope.Errors);
        // The failure comes before anything is written back, so both value and key are still the
        // plain ones.
        Assert.Equal(new string('u', 500), request.formData[0].value);
        Assert.Equal("user", request.formData[0].key);
    }

    [Fact]
    public void AMarkedFieldWithoutAValueIsSentAndReadAsEmpty()
    {
        var form = Form(("none", null, true));
        Assert.True(FormDataEncryption.EncryptImmediate(form));
        Assert.True(FormDataEncryption.DecryptImmediate(form));
        // The absent value does not survive the round trip as null; it comes back as an empty
        // string.
        Assert.Equal([("none", "", true)], Fields(form));

        // A scrambled key beside a null value is what the process over frames leaves for an absent
        // value, so the immediate reader has to accept it.
        var scrambledKeyOnly = Form((BasicEncryption.EncryptImmediateFast("k")!, null, true));
        Assert.True(FormDataEncryption.DecryptImmediate(scrambledKeyOnly));
        Assert.Equal([("k", "", true)], Fields(scrambledKeyOnly));

        // A packed field without a value holds no pairs: it is removed and nothing takes its
        // place.
        var emptyPack = Form(("p", null, true));
        Assert.True(FormDataEncryption.DecryptImmediate(emptyPack, null, "p"));
        Assert.Empty(emptyPack);
    }

    [Fact]
    public void AMarkedFieldWhoseValueIsNotScrambledLeavesTheFormUnchanged()
    {
        // The key is properly scrambled, so only the value can cause the failure. Comparing with
        // the scrambled key afterwards shows that the key, though readable, was not written back
        // on its own.
        var key = BasicEncryption.EncryptImmediateFast("k")!;
        var form = Form((key, "not scrambled", true));

        Assert.False(FormDataEncryption.DecryptImmediate(form));

        Assert.Equal([(key, "not scrambled", true)], Fields(form));
    }

    [Fact]
    public void ImmediateScramblingInPlaceTouchesOnlyMarkedFieldsAndReadsBack()
    {
        var form = Form(("a", "1", true), ("b", "x y", false), ("c", "", true));
        Assert.True(FormDataEncryption.EncryptImmediate(form));
        Assert.Equal(("b", "x y"), (form[1].key, form[1].value));
        Assert.NotEqual("a", form[0].key);
        Assert.True(FormDataEncryption.DecryptImmediate(form));
        Assert.Equal([("a", "1", true), ("b", "x y", false), ("c", "", true)], Fields(form));
    }

    /// <summary>
    /// The rows use the characters that the packed text gives a meaning to: &amp; ends a pair, =
    /// parts key from value, + reads as a blank and % starts an escape. Left unescaped, they would
    /// split or change a pair. The null row is expected back as an empty string.
    /// </summary>
    public static TheoryData<string, string?> PackedFields => new()
    {
        { "a", "1" },
        { "b", "x y" },
        { "a&b", "c=d" },
        { "k=", "&" },
        { "=", "=" },
        { "&", "&&==" },
        { "empty", "" },
        { "absent", null },
        { "", "no key" },
        { "plus+", "1+1 = 2" },
        { "%", "%41 %zz %" },
        { "zoë", "ｆｕｌｌ－ｗｉｄｔｈ 😀" },
        { "line", "one\ntwo\r\n" },
    };

    [Theory]
    [MemberData(nameof(PackedFields))]
    public void SingleEntryPackingKeepsEveryKeyAndValue(string key, string? value)
    {
        var form = Form(("keep", "me", false), (key, value, true), ("after", "z", true));
        Assert.True(FormDataEncryption.EncryptImmediate(form, null, "p"));
        // The two marked fields become one, placed behind the unmarked field: three entries turn
        // into keep and p.
        Assert.Equal(2, form.Count);
        Assert.Equal(("keep", "me", false), (form[0].key, form[0].value, form[0].doEncrypt));
        Assert.Equal(("p", true), (form[1].key, form[1].doEncrypt));

        Assert.True(FormDataEncryption.DecryptImmediate(form, null, "p"));
        // Unpacking removes p and adds the pairs in the order they were packed, marked again.
        Assert.Equal([("keep", "me", false), (key, value ?? "", true), ("after", "z", true)], Fields(form));
    }

    [Fact]
    public void SingleEntryRoundTripOfTheExampleFields()
    {
        var form = Form(("a", "1", true), ("b", "x y", true));
        FormDataEncryption.EncryptImmediate(form, BasicEncryptionTests.OtherKey, "k");
        // Each pair ends with &, the last one too, and a blank is written as %20. The same key has
        // to be passed for reading, as it is not the registered one.
        Assert.Equal("a=1&b=x%20y&", BasicEncryption.DecryptImmediateFast(Assert.Single(form).value, BasicEncryptionTests.OtherKey));

        FormDataEncryption.DecryptImmediate(form, BasicEncryptionTests.OtherKey, "k");
        Assert.Equal([("a", "1", true), ("b", "x y", true)], Fields(form));
    }

    /// <summary>
    /// Letters, digits and - _ . ~ stay as they are. The plus in 1+2 must become %2B, because
    /// unpacking would turn a bare plus into a blank.
    /// </summary>
    [Theory]
    [InlineData("a_b-c.d~e", "Az09_-.~", "a_b-c.d~e=Az09_-.~&")]
    [InlineData("x y", "1+2", "x%20y=1%2B2&")]
    [InlineData("a&b", "c=d", "a%26b=c%3Dd&")]
    public void PackedTextEscapesKeysAndValuesAsQueryParts(string key, string value, string packed) =>
        Assert.Equal(packed, FormDataPacking.Pack(Form((key, value, true))));

    [Fact]
    public void UnpackingReadsPlusAsABlankAndSkipsPiecesWithoutAValue()
    {
        var form = new List<FormDataEntry>
        {
            new("p", BasicEncryption.EncryptImmediateFast("a=x+y&junk&b=&=v&&"), true),
        };
        Assert.True(FormDataEncryption.DecryptImmediate(form, null, "p"));
        Assert.Equal([("a", "x y", true), ("b", "", true), ("", "v", true)], Fields(form));
    }

    [Fact]
    public void PackingNothingMarkedAddsNoField()
    {
        var form = Form(("a", "1", false));
        Assert.True(FormDataEncryption.EncryptImmediate(form, null, "p"));
        Assert.Equal([("a", "1", false)], Fields(form));
        // There is no field p to unpack, and that counts as success.
        Assert.True(FormDataEncryption.DecryptImmediate(form, null, "p"));
        Assert.Equal([("a", "1", false)], Fields(form));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("p")]
    public void ABadKeyOrMalformedFieldLeavesTheFormUnchanged(string? single)
    {
        var form = Form(("a", "1", true), ("b", "2", true));
        // This key has 8 characters; the one used for reading below has 16 but holds the letter a
        // twice. Both are refused with the form untouched, field by field (null) as well as packed
        // ("p").
        Assert.False(FormDataEncryption.EncryptImmediate(form, "tooshort", single));
        Assert.Equal([("a", "1", true), ("b", "2", true)], Fields(form));
        Assert.False(FormDataEncryption.DecryptImmediate(form, "aacdefghijklmnop", single));
        Assert.Equal([("a", "1", true), ("b", "2", true)], Fields(form));

        var scrambled = Form(("p", "plain secret", true), ("x", "vkqmt", true));
        Assert.False(FormDataEncryption.DecryptImmediate(scrambled, null, single));
        Assert.Equal([("p", "plain secret", true), ("x", "vkqmt", true)], Fields(scrambled));
        // Errors may report the failure but must not carry the field's text into the log.
        Assert.All(_scope.Errors, e => Assert.DoesNotContain("plain secret", e));
    }

    [Fact]
    public void AFieldMadeWithoutAValueIsLoggedAndStillMade()
    {
        // Without a third argument the field is marked for scrambling, and its null value is kept,
        // not replaced.
        var entry = new FormDataEntry("token", null);
        Assert.Equal(("token", null, true), (entry.key, entry.value, entry.doEncrypt));
        Assert.Contains("FormDataEntry created with NULL value. Key [token]", _scope.Errors);
    }
}
