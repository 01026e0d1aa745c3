/*
 * Property tests feed generated text, keys and damaged input to BasicEncryption and
 * FormDataEncryption and check what comes back. The generators at the top supply keys, free text
 * and form fields, while the two damage tests mutate valid samples as UTF-8 bytes and decode them
 * again. PropertyRuns.Check runs each property, and its callback opens a PersistenceScope whose
 * Errors list shows whether a read reported a failure. Scope and form are created inside the
 * callback because it runs per generated case and unpacking changes the form in place.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using VelmoEngine;

namespace Framework.Tests.Persistence;

/// <summary>The scrambler's readers given any text: scrambled text and packed form data read back, and damage never throws.</summary>
[Collection(PersistenceScope.Collection)]
public sealed class ScramblerPropertyTests
{
    /// <summary>
    /// Takes the first 16 letters of a shuffled alphabet, so a key holds 16 different lower-case
    /// letters.
    /// </summary>
    private static readonly Gen<string> Keys =
        Gen.Shuffle("abcdefghijklmnopqrstuvwxyz".ToCharArray()).Select(letters => new string(letters[..16]));

    private static readonly Gen<string> Texts = ArbMap.Default.GeneratorFor<string>().Select(s => s ?? "");

    // Form fields travel as UTF-8: a lone surrogate cannot be sent, so fields hold whole characters.
    private static readonly Gen<string> FieldTexts = Gen.OneOf(
        Texts.Select(WholeCharacters),
        Gen.Elements("&", "=", "&=", "", "+", "%", "%2B", " ", "a b", "x=y&z", "😀"));

    /// <summary>
    /// Replaces a surrogate without its partner by '?' and keeps proper pairs, so a lone half
    /// followed by "a" becomes "?a" while an emoji passes unchanged.
    /// </summary>
    private static string WholeCharacters(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                // Skips the low half of a valid pair; otherwise the next turn would see it alone
                // and overwrite it.
                i++;
            }
            else if (char.IsSurrogate(chars[i]))
            {
                chars[i] = '?';
            }
        }
        return new string(chars);
    }

    [Fact]
    public void AnyTextScrambledWithAnyKeyReadsBackInKeyLetters()
    {
        PropertyRuns.Check(Prop.ForAll(Keys.ToArbitrary(), Texts.ToArbitrary(), (key, text) =>
        {
            using var scope = new PersistenceScope();
            var scrambled = BasicEncryption.EncryptImmediateFast(text, key)!;
            // Integer division rounds the second term down: 2 characters give 8 + 8/3 = 10
            // letters, 3 characters give 12 + 4 = 16.
            Assert.Equal(4 * text.Length + 4 * text.Length / 3, scrambled.Length);
            Assert.All(scrambled, letter => Assert.Contains(letter, key));
            Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled, key));
            Assert.Empty(scope.Errors);
        }));
    }

    [Fact]
    public void AnyDamagedScrambledTextGivesTextOrNoneWithAnError()
    {
        const string key = BasicEncryptionTests.Key;
        var valid = new[] { "a", "score=1200", "ｆｕｌｌ", "" }.Select(t => Encoding.UTF8.GetBytes(BasicEncryption.EncryptImmediateFast(t, key)!)).ToArray();
        // Bytes that no longer form valid UTF-8 decode to U+FFFD, so broken sequences still reach
        // the reader as a string.
        var damaged = Mutations.Of(valid).Select(bytes => Encoding.UTF8.GetString(bytes));
        PropertyRuns.Check(Prop.ForAll(damaged.ToArbitrary(), text =>
        {
            using var scope = new PersistenceScope();
            var read = BasicEncryption.DecryptImmediateFast(text, key);
            if (read == null)
            {
                // A refusal must report exactly one error, and its message must not reveal the
                // key.
                Assert.Single(scope.Errors);
                Assert.DoesNotContain(key, scope.Errors[0]);
            }
            else
            {
                // Whatever reads is what a scramble of that text could have been.
                Assert.Equal(4 * read.Length + 4 * read.Length / 3, text.Length);
                Assert.Empty(scope.Errors);
            }
        }));
    }

    [Fact]
    public void AnyFormPackedIntoOneFieldUnpacksToTheSameFields()
    {
        var fields = (from key in FieldTexts from value in FieldTexts select (key, value)).ListOf();
        PropertyRuns.Check(Prop.ForAll(fields.ToArbitrary(), Keys.ToArbitrary(), (written, key) =>
        {
            using var scope = new PersistenceScope();
            var form = written.Select(f => new FormDataEntry(f.key, f.value, true)).ToList();
            form.Insert(0, new FormDataEntry("plain", "kept", false));
            Assert.True(FormDataEncryption.EncryptImmediate(form, key, "packed"));
            Assert.True(FormDataEncryption.DecryptImmediate(form, key, "packed"));
            Assert.Equal([("plain", "kept"), .. written], form.Select(e => (e.key, e.value ?? "<none>")));
        }));
    }

    [Fact]
    public void AnyDamagedPackedFieldAddsFieldsOrLeavesTheFormAsItWas()
    {
        const string key = BasicEncryptionTests.Key;
        var packs = new[] { "a=1&b=x%20y&", "a%26b=c%3Dd&=&", "k=%F0%9F%98%80&" };
        // Damage is applied to the packed text before scrambling, so the scrambled choice can get
        // as far as field parsing, while the raw choice exercises input that was never scrambled.
        var damaged = Mutations.Of([.. packs.Select(Encoding.UTF8.GetBytes)])
            .Select(bytes => Encoding.UTF8.GetString(bytes))
            .SelectMany(text => Gen.Elements(BasicEncryption.EncryptImmediateFast(text, key)!, text));
        PropertyRuns.Check(Prop.ForAll(damaged.ToArbitrary(), value =>
        {
            using var scope = new PersistenceScope();
            var form = new List<FormDataEntry> { new("plain", "kept", false), new("packed", value, true) };
            if (FormDataEncryption.DecryptImmediate(form, key, "packed"))
            {
                Assert.Equal(("plain", "kept"), (form[0].key, form[0].value));
                // Success has to consume the packed entry, even when no field came out of it.
                Assert.DoesNotContain(form, e => e.key == "packed" && e.value == value);
                Assert.All(form.Skip(1), e => Assert.True(e.doEncrypt));
            }
            else
            {
                // A failed read must leave the packed entry in place and add no partial fields.
                Assert.Equal([("plain", "kept"), ("packed", value)], form.Select(e => (e.key, e.value)));
            }
        }));
    }
}
