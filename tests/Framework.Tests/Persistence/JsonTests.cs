/*
 * Tests reading JSON text into a JsonItem tree with JsonMapperLite and writing it with the static
 * JsonBuilder. Trees are compared through Show, which prints kinds with values, while refused text
 * must give null and a logged error. The builder keeps its one open document in static state:
 * BeginJson opens it, and EndJson or AbortJson closes it.
 */
using VelmoEngine;

namespace Framework.Tests.Persistence;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the shared builder and the scope's
/// static resets depend on.
/// </summary>
[Collection(PersistenceScope.Collection)]
public sealed class JsonTests : IDisposable
{
    private readonly PersistenceScope _scope = new();

    public void Dispose()
    {
        // PrettyPrintingCannotChangeOnceWritten ends with its document still open, so it is
        // dropped here. The call must also be harmless when no document is open, as after the
        // reading tests.
        JsonBuilder.AbortJson();
        _scope.Dispose();
    }

    /// <summary>A tree in a compact form of its own: kinds in brackets, so Int and Long are told apart.</summary>
    private static string Show(JsonItem? item) => item == null ? "none" : item._pKind switch
    {
        JsonItemKind.Object => "{" + string.Join(",", item._pProperties.Select(p => p.Key + ":" + Show(p.Value))) + "}",
        JsonItemKind.Array => "[" + string.Join(",", item._pElements.Select(Show)) + "]",
        _ => item._pKind + "(" + item + ")",
    };

    /// <summary>
    /// An empty root gives none, while an empty object or array further down is kept. A null is
    /// dropped from an array but stays in an object as a String item. 2147483648 is one above the
    /// int range and becomes Long; 1e3 is whole but still Double.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":null}", "{a:String(Null)}")]
    [InlineData("[1,2]", "[Int(1),Int(2)]")]
    [InlineData("{}", "none")]
    [InlineData("[]", "none")]
    [InlineData("[null,3,null]", "[Int(3)]")]
    [InlineData("{\"i\":2147483647,\"l\":2147483648,\"d\":1.5,\"e\":1e3,\"b\":true,\"s\":\"x\\\"y\"}",
        "{i:Int(2147483647),l:Long(2147483648),d:Double(1.5),e:Double(1000),b:Boolean(True),s:String(x\"y)}")]
    [InlineData("{\"o\":{\"p\":[{}]}}", "{o:{p:[{}]}}")]
    [InlineData("{\"o\":{}}", "{o:{}}")]
    [InlineData("{\"a\":[]}", "{a:[]}")]
    [InlineData("{\"f\":false,\"t\":true}", "{f:Boolean(False),t:Boolean(True)}")]
    [InlineData("[false]", "[Boolean(False)]")]
    public void ToObjectBuildsTheTree(string json, string expected)
    {
        Assert.Equal(expected, Show(JsonMapperLite.ToObject(json)));
        // No error is what tells an empty root from refused text, since both give null.
        Assert.Empty(_scope.Errors);
    }

    /// <summary>
    /// A bare string or number is refused although it is valid JSON, and 1e999 because it is beyond
    /// the range of a double.
    /// </summary>
    [Theory]
    [InlineData("\"text\"")]
    [InlineData("5")]
    [InlineData("not json")]
    [InlineData("{\"a\":1} trailing")]
    [InlineData("{\"a\":1}{\"b\":2}")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\":1,}")]
    [InlineData("   ")]
    [InlineData("")]
    [InlineData("{\"a\":1e999}")]
    public void RejectedTextGivesNoneAndAnError(string json)
    {
        Assert.Null(JsonMapperLite.ToObject(json));
        Assert.Equal(new[] { "Unexpected Token when reading JSONData" }, _scope.Errors);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void NestingDeeperThanSixtyFourIsRejected(int depth, bool accepted)
    {
        // The object is a level of its own: depth 64 is 63 arrays around it, depth 65 is 64.
        var json = new string('[', depth - 1) + "{\"a\":1}" + new string(']', depth - 1);
        Assert.Equal(accepted, JsonMapperLite.ToObject(json) != null);
        Assert.Equal(accepted ? 0 : 1, _scope.Errors.Count);
    }

    [Fact]
    public void ItemsCountAndFindTheirMembersAndASetNameIsReplaced()
    {
        var root = JsonMapperLite.ToObject("{\"a\":1,\"b\":[1,2,3],\"c\":\"x\"}")!;

        Assert.Equal((3, 3, 0), (root.Count, root["b"]!.Count, root["c"]!.Count));
        Assert.Equal(1, root["a"]!.AsLong);
        Assert.Equal("x", root["c"]!.AsString);
        Assert.Null(root["z"]);
        // Asking a plain value for a member gives null, just like a missing name, and does not
        // throw.
        Assert.Null(root["c"]!["a"]);
        root.Set("a", JsonItem.From(2));
        Assert.Equal(3, root.Count);
        Assert.Equal(2, root["a"]!.AsLong);
    }

    [Fact]
    public void PrettyPrintingReadsBackWhatWasChosen()
    {
        Assert.False(JsonBuilder._pPrettyPrint);
        Assert.True(JsonBuilder.BeginJson(true, true));

        JsonBuilder._pPrettyPrint = true;

        Assert.True(JsonBuilder._pPrettyPrint);
        // Aborting also puts the pretty setting back to false, so it does not carry over to the
        // next document.
        JsonBuilder.AbortJson();
        Assert.False(JsonBuilder._pPrettyPrint);
    }

    [Fact]
    public void TheBuilderHoldsOneDocumentAtATime()
    {
        Assert.True(JsonBuilder.BeginJson(true, true));
        // The refused second call must leave the open document usable, as the writes below show.
        Assert.False(JsonBuilder.BeginJson(true, true));
        JsonBuilder.WriteProperty("i", 1);
        JsonBuilder.WriteProperty("l", long.MinValue);
        JsonBuilder.WriteProperty("u", ulong.MaxValue);
        JsonBuilder.WriteProperty("d", 0.1);
        // JSON has no number for NaN, so it is written as the string "NaN".
        JsonBuilder.WriteProperty("n", double.NaN);
        JsonBuilder.WriteProperty("b", true);
        JsonBuilder.WriteProperty("s", "é\"<\n");
        JsonBuilder.WriteProperty("z", (string?)null);
        Assert.Equal("{\"i\":1,\"l\":-9223372036854775808,\"u\":18446744073709551615,\"d\":0.1,\"n\":\"NaN\",\"b\":true,\"s\":\"é\\\"<\\n\",\"z\":null}",
            JsonBuilder.EndJson());
        Assert.Null(JsonBuilder.EndJson());
        Assert.Equal(new[] { "BeginJson: need to EndJson() first!", "EndJson: need to BeginJson() first!" }, _scope.Errors);
    }

    [Fact]
    public void PrettyPrintingIndentsWithLineFeeds()
    {
        JsonBuilder.BeginJson(true, true);
        // The setting has to come after BeginJson and before the first property.
        JsonBuilder._pPrettyPrint = true;
        JsonBuilder.WriteProperty("a", 1);
        JsonBuilder.WriteProperty("b", "x");
        Assert.Equal("{\n  \"a\": 1,\n  \"b\": \"x\"\n}", JsonBuilder.EndJson());

        JsonBuilder.BeginJson(true, true);
        JsonBuilder._pPrettyPrint = true;
        Assert.Equal("{}", JsonBuilder.EndJson());
    }

    [Fact]
    public void PrettyPrintingCannotChangeOnceWritten()
    {
        JsonBuilder.BeginJson(true, true);
        JsonBuilder.WriteProperty("a", 1);
        // The root object opened by BeginJson does not count as written, but a property does; from
        // then on a change throws.
        Assert.Throws<InvalidOperationException>(() => JsonBuilder._pPrettyPrint = true);
    }

    [Fact]
    public void AFailedDocumentCanBeDroppedAndTheBuilderReused()
    {
        JsonBuilder.BeginJson(true, true);
        // Closing an array while the root object is open is an error in the writer. The document
        // stays open after it until AbortJson.
        Assert.Throws<InvalidOperationException>(() => JsonBuilder._pWriter.WriteEndArray());
        JsonBuilder.AbortJson();
        Assert.False(JsonBuilder._pIsBusy);
        // With false as the first argument no root object is opened, so the caller writes the root
        // itself, here an array.
        Assert.True(JsonBuilder.BeginJson(false, true));
        JsonBuilder._pWriter.WriteStartArray();
        JsonBuilder._pWriter.WriteEndArray();
        Assert.Equal("[]", JsonBuilder.EndJson());
    }
}
