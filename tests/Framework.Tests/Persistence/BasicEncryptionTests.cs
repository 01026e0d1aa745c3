/*
 * Checks a reversible text scrambler that writes UTF-16 codes as hex digits, replaces digits by
 * the letters of a 16-letter key and mixes in random digits. It is reached through static
 * immediate calls and through a scene object whose callback routines spread the work over frames
 * and queue behind one another. Each test gets a fresh scope with the key registered as a
 * resource, and most then read results or the scope's captured errors. Because of the random
 * digits, outputs are mostly checked by reading them back, not by comparing them with fixed text.
 */
using VelmoEngine;

namespace Framework.Tests.Persistence;

/// <summary>The scrambler: its format, round trips of every form, keys, malformed text and the queued routines.</summary>
[Collection(PersistenceScope.Collection)]
public sealed class BasicEncryptionTests : IDisposable
{
    /// <summary>
    /// The position of a letter is the hex digit it stands for: v is 0, k is 1 and n is 15. The
    /// letters must be distinct, or a scrambled letter could not be turned back into one digit.
    /// </summary>
    public const string Key = "vkqmtrzhbdxwjpfn";
    public const string OtherKey = "abcdefghijklmnop";

    private readonly PersistenceScope _scope = new();

    /// <summary>
    /// The field initializer has already made the scope when this runs. The setting must be in
    /// place before a test's first call without a key, and its line break checks that a trailing
    /// one is accepted.
    /// </summary>
    public BasicEncryptionTests() => _scope.Engine.Resources.Register(BasicEncryption.SETTINGS_RESOURCE, Key + "\n");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Lengths 199, 200 and 201 straddle the 200 steps a routine takes per frame. The last text
    /// runs through all 65,536 UTF-16 values, lone surrogates included, then repeats the first
    /// 4,464, so its indexes pass 65535 as well.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "A",
        "ab",
        "abc",
        "x y&z=1",
        "zoë ünïcödé",
        "\0\u0001\n\t",
        // Full-width forms and the top of the range: code + index + offset passes 65535 and wraps.
        "！＂＃ｚ～",
        "\uFFFF\uFFFE\uFFDB",
        "😀 surrogate pairs 🎮",
        new string('q', 199),
        new string('w', 200),
        new string('e', 201),
        new string('\uFF01', 5000),
        string.Concat(Enumerable.Range(0, 70_000).Select(i => (char)(i % 65536))),
    };

    /// <summary>
    /// Four digits per character plus one random digit for each full three digits. The division
    /// comes last and rounds down: 1 character gives 4 + 1 = 5 letters, 2 give 8 + 2 = 10 and 3
    /// give 12 + 4 = 16.
    /// </summary>
    private static int LengthOf(int characters) => 4 * characters + 4 * characters / 3;

    /// <summary>
    /// Starts a routine and runs the host until its callback has fired. The separate flag is needed
    /// because null is a valid answer, so the result alone cannot tell "no result" from "not
    /// finished". The returned value can be null despite its declared type.
    /// </summary>
    private string RunRoutine(bool scramble, string? input)
    {
        string? result = null;
        var done = false;
        if (scramble)
        {
            BasicEncryption.Instance.encrypt(input, r => (result, done) = (r, true));
        }
        else
        {
            BasicEncryption.Instance.decrypt(input, r => (result, done) = (r, true));
        }
        Assert.True(_scope.Host.RunUntil(() => done, 100_000), "the routine did not end");
        return result!;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void EveryFormRoundTripsToTheInputInKeyLettersOfTheExpectedLength(string text)
    {
        // The longest text skips the routine, which at 200 steps a frame would need about 4,500
        // frames just to scramble it; the immediate form fills its place in the list.
        var outputs = new[]
        {
            BasicEncryption.EncryptImmediateFast(text),
            BasicEncryption.EncryptImmediateFast(text, Key),
            BasicEncryption.Instance.encryptImmediate(text),
            text.Length <= 5000 ? RunRoutine(true, text) : BasicEncryption.EncryptImmediateFast(text),
        };
        // The outputs differ in their random digits, so they are not compared with each other. Any
        // form's output must be readable by the others, with the key given or taken from the
        // setting.
        foreach (var scrambled in outputs)
        {
            Assert.NotNull(scrambled);
            Assert.Equal(LengthOf(text.Length), scrambled.Length);
            Assert.All(scrambled, letter => Assert.Contains(letter, Key));
            Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled));
            Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled, Key));
            if (text.Length <= 5000)
            {
                Assert.Equal(text, RunRoutine(false, scrambled));
            }
        }
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void TheFormatIsTheCodesReversedWithARandomDigitBeforeEveryThird()
    {
        // "AB" read backwards: 'B'+0+37 = 0x0067, 'A'+1+37 = 0x0067; digits 0067 0067 with random digits before the
        // 3rd, 6th: 0 0 r 6 7 0 r 0 6 7, reversed: 7 6 0 r 0 7 6 r 0 0.
        var scrambled = BasicEncryption.EncryptImmediateFast("AB", Key)!;
        Assert.Equal(10, scrambled.Length);
        var pattern = "760?076?00";
        // The pattern holds hex digits, and a digit's index in bases picks its key letter. The
        // question marks at 3 and 7 are the random digits and are skipped.
        for (var i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] != '?')
            {
                Assert.Equal(Key[BasicEncryption.bases.IndexOf(pattern[i])], scrambled[i]);
            }
        }
        // Any random digits read back the same.
        var chars = scrambled.ToCharArray();
        // Overwrites both random digits with the extremes, F and 0. Reading must drop them by
        // position alone, so the text may not change.
        chars[3] = Key[15];
        chars[7] = Key[0];
        Assert.Equal("AB", BasicEncryption.DecryptImmediateFast(new string(chars), Key));
    }

    [Fact]
    public void TheSameTextScrambledTwiceDiffersAndBothReadBack()
    {
        // 60 characters make 240 digits and so 80 random ones, which makes two equal outputs
        // practically impossible.
        var text = new string('z', 60);
        var first = BasicEncryption.EncryptImmediateFast(text)!;
        var second = BasicEncryption.EncryptImmediateFast(text)!;
        Assert.NotEqual(first, second);
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(first));
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(second));
    }

    [Fact]
    public void TheMixedInDigitsTakeEveryValue()
    {
        // 3,000 characters give 12,000 digits and 4,000 random ones. Evenly spread over 16 letters
        // that is 250 each with a deviation of about 15, so the range 150 to 350 leaves ample room
        // for chance while still catching a skewed source.
        var scrambled = BasicEncryption.EncryptImmediateFast(new string('a', 3000), Key)!;
        var last = scrambled.Length - 1;
        // Read back to front, every fourth letter from the third is a random one.
        var noise = Enumerable.Range(0, scrambled.Length).Where(q => (q & 3) == 2).Select(q => scrambled[last - q]).ToList();
        Assert.Equal(4000, noise.Count);
        Assert.Equal(Key.Order(), noise.Distinct().Order());
        Assert.All(noise.CountBy(c => c), pair => Assert.InRange(pair.Value, 150, 350));
    }

    [Fact]
    public void CodesWrapInsteadOfWritingAFifthDigit()
    {
        // Index 0 of U+FFFF: 65535 + 37 wraps to 36 = 0x0024.
        var scrambled = BasicEncryption.EncryptImmediateFast("\uFFFF", Key)!;
        Assert.Equal(5, scrambled.Length);
        // The code 0x0024 with its random digit is 0 0 r 2 4, and reversed it reads 4 2 r 0 0.
        // Index 2 is random and is left out of the checks.
        Assert.Equal(new[] { Key[4], Key[2] }, scrambled[..2].ToCharArray());
        Assert.Equal(new[] { Key[0], Key[0] }, scrambled[3..].ToCharArray());
        Assert.Equal("\uFFFF", BasicEncryption.DecryptImmediateFast(scrambled, Key));
    }

    [Fact]
    public void TextScrambledWithAnotherKeyReadsAsOtherCharacters()
    {
        // Null is an accepted outcome because the keys share only some letters. The codes here
        // stay below 0x100, so they begin with two zero digits, written as 'a' under OtherKey, and
        // Key has no 'a'.
        var scrambled = BasicEncryption.EncryptImmediateFast("secret", OtherKey)!;
        var read = BasicEncryption.DecryptImmediateFast(scrambled, Key);
        Assert.True(read == null || read != "secret");
    }

    [Theory]
    [InlineData("abcdefghijklmnop", true)]
    [InlineData(Key, true)]
    [InlineData("zyxwvutsrqponmlk", true)]
    [InlineData("abcdefghijklmno", false)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData("Abcdefghijklmnop", false)]
    [InlineData("abcdefghijklmnoa", false)]
    [InlineData("abcdefghijklmnoo", false)]
    [InlineData("abcdefghijklmno1", false)]
    [InlineData("abcdefghijklmnö", false)]
    [InlineData("abcdefghijklmno ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AKeyIsSixteenDistinctLowercaseLetters(string? key, bool valid) =>
        Assert.Equal(valid, BasicEncryption.IsEncryptionKeyValid(key));

    /// <summary>
    /// The keys are too short, in upper case, and with a repeated letter. The scrambled text
    /// "vkqmt" has a valid length and valid letters, so only the key can be the reason for null.
    /// Each of the two calls logs one error.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmno")]
    [InlineData("ABCDEFGHIJKLMNOP")]
    [InlineData("aacdefghijklmnop")]
    public void AnInvalidKeyGivesNoneAndLogsNeitherKeyNorText(string key)
    {
        Assert.Null(BasicEncryption.EncryptImmediateFast("hidden words", key));
        Assert.Null(BasicEncryption.DecryptImmediateFast("vkqmt", key));
        Assert.Equal(2, _scope.Errors.Count);
        Assert.All(_scope.Errors, e =>
        {
            Assert.StartsWith(BasicEncryption.LOG_TAG, e);
            Assert.DoesNotContain(key, e);
            Assert.DoesNotContain("hidden", e);
        });
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abcdefghijklmnoa")]
    [InlineData("VKQMTRZHBDXWJPFN")]
    public void WithoutAValidKeySettingNothingIsScrambledAndTheSettingIsNeverShown(string? setting)
    {
        // A second scope is needed because the constructor has already registered a valid key in
        // the first. A null setting means that nothing is registered at all.
        using var scope = new PersistenceScope();
        if (setting != null)
        {
            scope.Engine.Resources.Register(BasicEncryption.SETTINGS_RESOURCE, setting);
        }
        Assert.Null(BasicEncryption.EncryptImmediateFast("text"));
        Assert.Null(BasicEncryption.DecryptImmediateFast("vkqmt"));
        // The starting text tells a callback that was given null from one that never ran.
        string? routine = "not called";
        BasicEncryption.Instance.encrypt("text", r => routine = r);
        scope.Host.StepFrames(2);
        Assert.Null(routine);
        Assert.NotEmpty(scope.Errors);
        Assert.All(scope.Errors, e => Assert.Contains(BasicEncryption.SETTINGS_RESOURCE, e));
        // An empty setting is left out because every message contains the empty string. Ignoring
        // case also catches a setting that was logged after a change of case.
        if (!string.IsNullOrEmpty(setting))
        {
            Assert.All(scope.Log.Entries, e => Assert.DoesNotContain(setting, e.Message, StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void TheKeySettingIsReadOnceAndMayEndWithALineBreak()
    {
        // This first call makes the scrambler read and keep the key. Registering OtherKey
        // afterwards must have no effect, and reading with Key given explicitly shows that the
        // line break was not taken as part of it.
        var scrambled = BasicEncryption.EncryptImmediateFast("once")!;
        _scope.Engine.Resources.Register(BasicEncryption.SETTINGS_RESOURCE, OtherKey);
        Assert.Equal("once", BasicEncryption.DecryptImmediateFast(scrambled));
        Assert.Equal("once", BasicEncryption.DecryptImmediateFast(scrambled, Key));
        Assert.DoesNotContain(Key, string.Join("\n", _scope.Log.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// Valid lengths are 0, 5, 10, 16, 21 and so on, so 1, 4, 6 and 9 letters fail on length. The
    /// other rows have a valid length but hold a character that is not in the key, among them '{',
    /// which directly follows 'z', and one beyond ASCII.
    /// </summary>
    [Theory]
    [InlineData("v", "length")]
    [InlineData("vkqm", "length")]
    [InlineData("vkqmtr", "length")]
    [InlineData("vkqmtrzhb", "length")]
    [InlineData("vkqma", "outside the key")]
    [InlineData("VKQMT", "outside the key")]
    [InlineData("vkq t", "outside the key")]
    [InlineData("vkq{t", "outside the key")]
    [InlineData("vkqmtrzhbé", "outside the key")]
    public void MalformedScrambledTextGivesNoneWithAnErrorNotShowingIt(string text, string reason)
    {
        Assert.Null(BasicEncryption.DecryptImmediateFast(text));
        Assert.Null(RunRoutine(false, text));
        // One error comes from the immediate form and one from the routine, so both must apply the
        // same checks.
        Assert.Equal(2, _scope.Errors.Count);
        Assert.All(_scope.Errors, e =>
        {
            Assert.Contains(reason, e);
            Assert.DoesNotContain(text, e);
        });
    }

    /// <summary>
    /// Null and empty stay distinct: null means no result, while an empty text is a valid input of
    /// length 0 that gives an empty output.
    /// </summary>
    [Fact]
    public void NoInputGivesNoneAndAnEmptyInputAnEmptyOutput()
    {
        Assert.Null(BasicEncryption.EncryptImmediateFast(null));
        Assert.Null(BasicEncryption.DecryptImmediateFast(null));
        Assert.Equal("", BasicEncryption.EncryptImmediateFast(""));
        Assert.Equal("", BasicEncryption.DecryptImmediateFast(""));
        Assert.Equal("", RunRoutine(true, ""));
        Assert.Null(RunRoutine(true, null));
        Assert.Null(RunRoutine(false, null));
    }

    [Fact]
    public void OutsideAHostThereIsNoDefaultKey()
    {
        string? scrambled = "not run";
        Exception? failure = null;
        // A new thread has no host, and so no settings to take a key from. The exception is caught
        // inside the thread because an unhandled one would end the whole test process.
        var thread = new Thread(() =>
        {
            try
            {
                scrambled = BasicEncryption.EncryptImmediateFast("x");
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.Null(scrambled);
    }

    [Fact]
    public void InAHostTheNoiseComesFromTheEnginesRandomSource()
    {
        // Reseeding before each call restarts the same random sequence, and "noise" needs six
        // digits from it (20 / 3). Any extra draw from the engine's source before the scrambling
        // would shift the digits and break the equality.
        _scope.Engine.Random.Reseed(9);
        var fromInstance = BasicEncryption.Instance.encryptImmediate("noise");
        _scope.Engine.Random.Reseed(9);
        var fromFacade = BasicEncryption.EncryptImmediateFast("noise");

        var expected = BasicEncryption.EncryptImmediateFast("noise", null, new RandomSource(9));
        Assert.Equal(expected, fromInstance);
        Assert.Equal(expected, fromFacade);
    }

    [Fact]
    public void AScramblerThatCannotRunItsRoutineAnswersAtOnceAndWorksAgainOnceBack()
    {
        var scrambler = BasicEncryption.Instance;
        var results = new List<string?>();
        // 2,000 characters need 10 frames for the first pass alone, so the routine is certainly
        // still running after the single frame below.
        scrambler.encrypt(new string('d', 2000), results.Add);
        _scope.Host.StepFrame();

        // Deactivating the object stops the routine, so its caller must be told null at once and
        // the busy flag cleared; otherwise later calls would wait forever. Calls made while it is
        // inactive are answered in the same way, without queueing.
        scrambler.SceneObject.SetActive(false);
        Assert.Equal(new string?[] { null }, results);
        Assert.False(scrambler._isBusy);
        scrambler.encrypt("while away", results.Add);
        Assert.Equal(new string?[] { null, null }, results);
        Assert.Contains(_scope.Errors, e => e.StartsWith("Routine cannot start", StringComparison.Ordinal));
        scrambler.SceneObject.SetActive(true);

        Assert.Equal("back", BasicEncryption.DecryptImmediateFast(RunRoutine(true, "back")));
        Assert.Equal(0, scrambler._pWaitingCount);
    }

    [Fact]
    public void ACallOnADestroyedScramblerAnswersAtOnce()
    {
        // The reference is taken first because asking for the instance after the destruction would
        // make a new one. The two frames that follow show that the callback is not called a second
        // time.
        var scrambler = BasicEncryption.Instance;
        EngineObject.DestroyImmediate(scrambler.SceneObject);
        var results = new List<string?>();

        scrambler.decrypt("vkqmt", results.Add);
        _scope.Host.StepFrames(2);

        Assert.Equal(new string?[] { null }, results);
        Assert.Contains("[BasicEncryption] The scrambler's object is destroyed; the call gets no result", _scope.Errors);
    }

    [Fact]
    public void AnUnscramblingRoutineSpreadsLongTextsOverFramesYieldingEveryTwoHundredSteps()
    {
        var scrambled = BasicEncryption.EncryptImmediateFast(new string('u', 1000))!;
        string? result = null;
        BasicEncryption.Instance.decrypt(scrambled, r => result = r);
        var frames = 0;
        while (result == null)
        {
            _scope.Host.StepFrame();
            frames++;
        }

        // 5333 letters read, 2666 swaps, 5333 kept or dropped, 1000 characters: one frame per 200 steps of each.
        Assert.Equal(27 + 14 + 27 + 5, frames);
        Assert.Equal(new string('u', 1000), result);
    }

    [Fact]
    public void TheInstanceIsOneSurvivingObjectNamedBasicEncryption()
    {
        var instance = BasicEncryption.Instance;
        Assert.Same(instance, BasicEncryption.Instance);
        Assert.Equal(BasicEncryption.OBJECT_NAME, instance.SceneObject.Name);
        Assert.True(instance.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void ARoutineSpreadsLongTextsOverFramesYieldingEveryTwoHundredSteps()
    {
        var text = new string('r', 1000);
        string? result = null;
        BasicEncryption.Instance.encrypt(text, r => result = r);
        // The call marks the scrambler busy before any frame has run, and only the callback for
        // the running direction is set.
        Assert.True(BasicEncryption.Instance._isBusy);
        Assert.NotNull(BasicEncryption.Instance.returnOnEncryptionComplete);
        Assert.Null(BasicEncryption.Instance.returnOnDecryptionComplete);
        var frames = 0;
        while (result == null)
        {
            _scope.Host.StepFrame();
            frames++;
        }
        // 1000 characters, 4000 digits, 5333 mixed and reversed, 5333 letters: one frame per 200 steps of each.
        Assert.Equal(5 + 20 + 14 + 27, frames);
        Assert.False(BasicEncryption.Instance._isBusy);
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(result));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void CallsMadeWhileBusyWaitInOrderAndEachGetsItsOwnResult(int calls)
    {
        // Each text is longer than 200 characters, so no call can finish in one frame, and the
        // lengths differ so that a mixed-up result would show.
        var inputs = Enumerable.Range(0, calls).Select(i => new string((char)('a' + i), 300 + i)).ToArray();
        var scrambled = inputs.Select(t => BasicEncryption.EncryptImmediateFast(t)!).ToArray();
        var results = new List<(int Call, string? Result)>();
        for (var i = 0; i < calls; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each
            // callback would report the loop's final value.
            var call = i;
            if (i % 2 == 0)
            {
                BasicEncryption.Instance.encrypt(inputs[i], r => results.Add((call, r)));
            }
            else
            {
                BasicEncryption.Instance.decrypt(scrambled[i], r => results.Add((call, r)));
            }
        }
        // The first call starts at once and is not counted as waiting.
        Assert.Equal(calls - 1, BasicEncryption.Instance._pWaitingCount);
        Assert.True(_scope.Host.RunUntil(() => results.Count == calls, 10_000));

        Assert.Equal(Enumerable.Range(0, calls), results.Select(r => r.Call));
        for (var i = 0; i < calls; i++)
        {
            var result = results[i].Result!;
            Assert.Equal(inputs[i], i % 2 == 0 ? BasicEncryption.DecryptImmediateFast(result) : result);
        }
        Assert.DoesNotContain(_scope.Log.Entries, e => e.Message.Contains("busy", StringComparison.Ordinal));
        Assert.False(BasicEncryption.Instance._isBusy);
    }

    [Fact]
    public void ACallMadeFromACallbackRunsAfterThoseAlreadyWaiting()
    {
        var order = new List<string>();
        // "second" is already queued when this callback runs, so the nested call must join behind
        // it and not start straight away, even though the first call has ended.
        BasicEncryption.Instance.encrypt("first", _ =>
        {
            order.Add("first");
            BasicEncryption.Instance.encrypt("third", _ => order.Add("third"));
        });
        BasicEncryption.Instance.encrypt("second", _ => order.Add("second"));
        Assert.True(_scope.Host.RunUntil(() => order.Count == 3, 1000));
        Assert.Equal(["first", "second", "third"], order);
    }

    [Fact]
    public void AFailingCallbackDoesNotStallTheCallsBehindIt()
    {
        string? second = null;
        // The exception is thrown by the caller's own code. It must be logged and the next call
        // started, or "two" would never be answered.
        BasicEncryption.Instance.encrypt("one", _ => throw new InvalidOperationException("listener fault"));
        BasicEncryption.Instance.encrypt("two", r => second = r);
        Assert.True(_scope.Host.RunUntil(() => second != null, 1000));
        Assert.Equal("two", BasicEncryption.DecryptImmediateFast(second));
        Assert.Contains(_scope.Errors, e => e.Contains("listener fault", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingTheScramblerTellsEveryWaitingCallerItGotNoResult()
    {
        var results = new List<string?>();
        BasicEncryption.Instance.encrypt(new string('d', 2000), results.Add);
        // This call waits behind the long one, so the destruction meets one running and one queued
        // call. Both are answered with null, and the [2] in the warning counts them together.
        BasicEncryption.Instance.decrypt("vkqmt", results.Add);
        _scope.Host.StepFrame();
        EngineObject.DestroyImmediate(BasicEncryption.Instance.SceneObject);
        Assert.Equal(new string?[] { null, null }, results);
        Assert.Contains(_scope.Warnings, w => w.Contains("[2]", StringComparison.Ordinal));

        // A new one is made on the next use.
        string? later = null;
        BasicEncryption.Instance.encrypt("after", r => later = r);
        Assert.True(_scope.Host.RunUntil(() => later != null, 100));
        Assert.Equal("after", BasicEncryption.DecryptImmediateFast(later));
    }

    [Fact]
    public void TheRoutinesNeedAHostButTheImmediateFormsDoNot()
    {
        Exception? failure = null;
        string? immediate = null;
        var thread = new Thread(() =>
        {
            // The key is passed explicitly because there is no setting to read without a host.
            // Recording the exception on this thread lets the test inspect it after the join, and
            // its message must point callers to the immediate form.
            immediate = BasicEncryption.DecryptImmediateFast(BasicEncryption.EncryptImmediateFast("free", Key), Key);
            failure = Record.Exception(() => BasicEncryption.Instance);
        });
        thread.Start();
        thread.Join();
        Assert.Equal("free", immediate);
        Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("EncryptImmediateFast", failure.Message);
    }
}
