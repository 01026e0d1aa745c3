/*
 * Checks how GuiText splits a string into runs, each with a row, a column, its text and an
 * optional colour. The layout tests flatten the runs into one string to compare, while the last
 * test goes the other way and reads the plain text back.
 */
using FsCheck;
using FsCheck.Fluent;

namespace Platform.Tests.Gui;

public sealed class GuiTextTests
{
    private static string Runs(GuiText text) =>
        string.Join(" | ", text.Runs.ToArray().Select(r => $"{r.Row}:{r.Column}:{r.Text}:{(r.Colour is { } c ? Color.ToByte(c.R) + "," + Color.ToByte(c.G) + "," + Color.ToByte(c.B) + "," + Color.ToByte(c.A) : "-")}"));

    /// <summary>
    /// A tab moves to the next multiple of four columns, so "Level:" at 6 continues at 8 and "ab"
    /// at 2 continues at 4. A closing tag returns to the enclosing colour, and a tag whose colour
    /// is not understood stays in the text.
    /// </summary>
    [Theory]
    [InlineData("plain", false, "0:0:plain:-")]
    [InlineData("a\n\rb", false, "0:0:a:- | 1:0:b:-")]
    [InlineData("Level:\tLow", false, "0:0:Level::- | 0:8:Low:-")]
    [InlineData("ab\tc", false, "0:0:ab:- | 0:4:c:-")]
    [InlineData("x <color=#FF0000>+1</color> y", true, "0:0:x :- | 0:2:+1:255,0,0,255 | 0:4: y:-")]
    [InlineData("<color=#00FF0080>half</color>", true, "0:0:half:0,255,0,128")]
    [InlineData("<color=#FF0000>a<color=#0000FF>b</color>c</color>", true, "0:0:a:255,0,0,255 | 0:1:b:0,0,255,255 | 0:2:c:255,0,0,255")]
    [InlineData("<color=#FF0000>red", false, "0:0:<color=#FF0000>red:-")]
    [InlineData("<color=red>x</color>", true, "0:0:<color=red>x:-")]
    [InlineData("abcdefgh", false, "0:0:abcdefgh:-")]
    public void TextIsLaidOutInRunsOfOneColourPerLine(string source, bool rich, string runs) =>
        Assert.Equal(runs, Runs(new GuiText(source, rich)));

    [Fact]
    public void ALongLineWrapsAtItsWidthAndIsMeasuredInColumnsAndRows()
    {
        var text = new GuiText("abcdefghij\nxy", richText: false, wrapColumns: 4);

        // Ten letters wrap at four columns into 4 + 4 + 2, and the written line break starts the
        // fourth row.
        Assert.Equal("0:0:abcd:- | 1:0:efgh:- | 2:0:ij:- | 3:0:xy:-", Runs(text));
        Assert.Equal((4, 4), (text.Columns, text.Rows));
        Assert.Equal((0, 0), (GuiText.Empty.Columns, GuiText.Empty.Rows));
    }

    /// <summary>
    /// The pieces hold lone angle brackets but cannot form a whole colour tag, so rich text must
    /// keep them all.
    /// </summary>
    [Fact]
    public void TextWithoutTagsReadsBackAsWritten() => PropertyRuns.Check(Prop.ForAll(
        Gen.Elements("a", "b", " ", "\n", "<", ">", "é", "12").ArrayOf().Select(string.Concat).ToArbitrary(),
        source => new GuiText(source, richText: true).PlainText() == source));
}
