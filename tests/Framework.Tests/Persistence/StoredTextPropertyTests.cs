/*
 * Feeds damaged text to the code that reads stored data and checks that it copes, with FsCheck
 * producing the samples. The key-list and tracking-document tests follow one pattern: put known
 * values straight into the store, plant the damaged text under its key, use the facade, then check
 * the values in the store again. The JSON mapper test compares the outcome with System.Text.Json
 * as a second opinion. The serializer test does a round trip of generated records and then reads
 * unrelated text. The properties that touch the store or the error log open a PersistenceScope per
 * sample, so samples do not affect each other.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Framework.Tests.Persistence;

/// <summary>
/// The framework's readers of stored text (key lists, the tracking document, the JSON mapper, the light serializer)
/// given any damaged text: never an exception, a value or a logged failure, and never a stored value lost.
/// </summary>
[Collection(PersistenceScope.Collection)]
public sealed class StoredTextPropertyTests
{
    /// <summary>
    /// Mutation works on the UTF-8 bytes and not on characters, so a sample can break a multi-byte
    /// character. Decoding replaces such bytes with U+FFFD and does not throw.
    /// </summary>
    private static Gen<string> Damaged(params string[] valid) =>
        Mutations.Of([.. valid.Select(Encoding.UTF8.GetBytes)]).Select(bytes => Encoding.UTF8.GetString(bytes));

    /// <summary>Values a player has, stored straight in the preference store under their full keys.</summary>
    private static void StoreProgress(PreferenceStore store, string prefix)
    {
        store.SetInt(prefix + "LCCLI", 12);
        store.SetInt(prefix + "GOLD", 4321);
        store.SetString(prefix + "name", "Ada");
        store.SetFloat(prefix + "volume", 0.75f);
    }

    /// <summary>
    /// The defaults differ from the stored values, so a lost key fails the check and cannot pass by
    /// accident.
    /// </summary>
    private static void AssertProgressKept(PersistenceScope scope, string prefix)
    {
        Assert.Equal(12, scope.Store.GetInt(prefix + "LCCLI", -1));
        Assert.Equal(4321, scope.Store.GetInt(prefix + "GOLD", -1));
        Assert.Equal("Ada", scope.Store.GetString(prefix + "name", "?"));
        Assert.Equal(0.75f, scope.Store.GetFloat(prefix + "volume", -1f));
    }

    /// <summary>
    /// An empty prefix stands for the global group and "shop_" for a named one, whose keys and key
    /// list carry the prefix.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("shop_")]
    public void AnyStoredKeyListLoadsAndNoStoredValueIsLost(string prefix)
    {
        // The seeds are a list that fits the stored values, one whose types disagree with them
        // (GOLD is stored as an int but listed as LONG), and one with an empty key and a type
        // called null.
        var list = Damaged("LCCLI:INT;GOLD:INT;name:STRING;volume:FLOAT", "LCCLI:INT;SDGKLK:STRING;GOLD:LONG;name:DATETIME", "null:null;:INT");
        PropertyRuns.Check(Prop.ForAll(list.ToArbitrary(), text =>
        {
            using var scope = new PersistenceScope();
            StoreProgress(scope.Store, prefix);
            // The text must be in the store before the group is first used, since the group loads
            // its list from there.
            scope.Store.SetString(prefix + SaveDataGroup.KEY_LIST_KEY, text);

            var group = prefix.Length == 0 ? SaveDataFacade._pGlobalData : SaveDataFacade.CreateSaveDataGroup(prefix.TrimEnd('_'));
            // What the reads return is not checked here. They are made so that the group works
            // with the damaged list, and the write after them makes it change that list.
            _ = group.GetInt("LCCLI", -1);
            _ = group.GetString("name", "?");
            group.SetInt("fresh", 1);

            AssertProgressKept(scope, prefix);
            Assert.Equal(1, scope.Store.GetInt(prefix + "fresh"));
        }));
    }

    [Fact]
    public void AnyTrackingDocumentLoadsAndNoStoredValueIsLost()
    {
        // Besides a fitting document, the seeds hold nested values where a type name belongs, and
        // an array where an object belongs.
        var document = Damaged("""{"LCCLI":"INT","GOLD":"INT","name":"STRING","volume":"FLOAT","ppkd":"STRING"}""", """{"a":{"b":[1,2,{"c":null}]},"d":"LONG"}""", "[]");
        PropertyRuns.Check(Prop.ForAll(document.ToArbitrary(), text =>
        {
            using var scope = new PersistenceScope();
            StoreProgress(scope.Store, "");
            scope.Store.SetString(PlayerPrefsFacade.KEY_DATA_KEY, text);

            Assert.Equal(12, PlayerPrefsFacade.GetInt("LCCLI", -1));
            PlayerPrefsFacade.SetInt("fresh", 1);

            AssertProgressKept(scope, "");
            Assert.Equal(1, scope.Store.GetInt("fresh"));
            // The document is rewritten whole from what was tracked: it is valid JSON again.
            Assert.NotNull(JsonMapperLite.ToObject(scope.Store.GetString(PlayerPrefsFacade.KEY_DATA_KEY)));
        }));
    }

    [Fact]
    public void TheJsonMapperGivesATreeOrNullWithAnErrorForAnyText()
    {
        // These are raw strings, so the mapper receives the backslashes itself: a surrogate pair
        // written as two escapes in the first seed and escaped backslashes in the last. The number
        // under "e" is the largest long.
        var text = Damaged("""{"a":1,"b":[true,false,null,"x\u00e9\ud83d\ude00"],"c":{"d":-2.5e3,"e":9223372036854775807}}""", "[[[]],[{}]]", """{"k":"\\u0041\\n"}""");
        PropertyRuns.Check(Prop.ForAll(text.ToArbitrary(), json =>
        {
            using var scope = new PersistenceScope();
            var item = JsonMapperLite.ToObject(json);
            if (item == null)
            {
                // Nothing loaded is either an error or an empty object or array.
                Assert.True(scope.Errors.Count > 0 || IsEmptyContainer(json), json);
                return;
            }
            // The root of a loaded tree is a container. A bare number or string must therefore end
            // in the branch above, with an error.
            Assert.True(item._pKind is JsonItemKind.Object or JsonItemKind.Array);
        }));
    }

    /// <summary>
    /// Tells whether a null result without an error is acceptable. Text that System.Text.Json
    /// rejects counts as not empty, so the mapper must have logged something for it. For example
    /// [[[]],[{}]] is empty all the way down and gives true, while {"a":[]} has a member and gives
    /// false.
    /// </summary>
    private static bool IsEmptyContainer(string json)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json);
            return Empty(document.RootElement);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    // Objects without members, arrays of nothing but those, and nulls in arrays, load nothing.
    private static bool Empty(System.Text.Json.JsonElement e) => e.ValueKind switch
    {
        System.Text.Json.JsonValueKind.Object => !e.EnumerateObject().Any(),
        System.Text.Json.JsonValueKind.Array => e.EnumerateArray().All(Empty),
        System.Text.Json.JsonValueKind.Null => true,
        _ => false,
    };

    /// <summary>
    /// The generator can produce null, which becomes an empty string here. Text with a banned
    /// character is discarded, so the keys and values themselves never contain a separator.
    /// </summary>
    private static Gen<string> Plain(char[] banned) =>
        ArbMap.Default.GeneratorFor<string>().Select(s => s ?? "").Where(s => s.IndexOfAny(banned) < 0);

    [Fact]
    public void TheLightSerializerReadsBackWhatItWroteAndAnyTextWithoutAnError()
    {
        var serializer = new SimpleDataSerializer();
        char[] separators = [serializer._pRecordSeparator, serializer._pPairSeparator, serializer._pKeyValueSeparator];
        // When the serializer has a marker text for null, real nulls are mixed in and plain values
        // equal to the marker are left out, because those would read back as null. Without a
        // marker, no nulls are generated.
        var pair = from key in Plain(separators)
                   from value in serializer._pNullValue == null
                       ? Plain(separators).Select(v => (string?)v)
                       : Gen.OneOf(Plain(separators).Where(v => v != serializer._pNullValue).Select(v => (string?)v), Gen.Constant((string?)null))
                   select (key, value);
        // At least one record is needed, but a record may hold no pairs.
        var records = pair.ListOf().ListOf().Where(r => r.Count > 0);
        PropertyRuns.Check(Prop.ForAll(records.ToArbitrary(), ArbMap.Default.ArbFor<string>(), (written, noise) =>
        {
            var text = serializer.SerializeRecords(written.Count, r => written[r].Count, (r, i) => written[r][i].key, (r, i) => written[r][i].value);
            var read = new List<List<(string, string?)>>();
            // The first callback receives the number of records and creates the lists that the
            // last callback fills by index, so the count has to arrive before the first pair.
            serializer.DeserializeRecords(text, count => read.AddRange(Enumerable.Range(0, count).Select(_ => new List<(string, string?)>())),
                (_, _) => { }, (r, _, k, v) => read[r].Add((k, v)));
            // An empty record reads back as one piece without a pair: nothing.
            Assert.Equal(written.Select(r => r.ToList()), read);

            var pieces = 0;
            var pairs = 0;
            // For arbitrary text the pairs cannot be predicted. What must hold is that a piece
            // yields at most one pair, and a piece without a key-value separator may yield none.
            serializer.DeserializeRecords(noise, _ => { }, (_, count) => pieces += count, (_, _, _, _) => pairs++);
            Assert.True(pairs <= pieces);
        }));
    }
}
