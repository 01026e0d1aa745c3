/*
 * Checks the text label component: when its version number moves, how it counts lines, how it
 * shows numbers without allocating, and what it hands to the render list. The version is the sign
 * that something visible has changed, so the tests read it before and after an assignment instead
 * of looking at a drawn result. Add builds the label in the host's scene, and only the drawing
 * test needs a camera and a stepped frame.
 */
using System.Numerics;

namespace Platform.Tests.Rendering.Labels;

public sealed class TextLabelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The text is set last and may already move the version, so tests take their starting version
    /// after this call.
    /// </summary>
    private TextLabel Add(string text, Vector3 position = default, Quaternion? rotation = null)
    {
        var label = new SceneObject("Label", _host.Engine).AddComponent<TextLabel>();
        label.Transform.Position = position;
        label.Transform.Rotation = rotation ?? Quaternion.Identity;
        label.Text = text;
        return label;
    }

    [Fact]
    public void ChangingTheTextMovesTheVersionOnAndTheSameTextDoesNot()
    {
        var label = Add("12");
        var version = label.Version;

        label.Text = "12";
        Assert.Equal(version, label.Version);

        label.Text = "11";
        Assert.Equal(version + 1, label.Version);
        Assert.Equal("11", label.Text);

        // Null is stored as an empty string and counts as one change from "11".
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Equal(version + 2, label.Version);

        // The new size and the first alignment add one each and the repeated alignment adds none,
        // so the total since the start is 2 + 2 = 4.
        label.FontSize = 2f;
        label.Alignment = LabelAlignment.Left;
        label.Alignment = LabelAlignment.Left;
        Assert.Equal(version + 4, label.Version);
    }

    [Fact]
    public void LinesAreCounted()
    {
        var label = Add("FINISH\nLINE\n!");
        Assert.Equal(3, label.LineCount);
        label.Text = "";
        Assert.Equal(0, label.LineCount);
    }

    [Fact]
    public void ShowingTheSameNumberAgainCostsNothing()
    {
        var label = Add("");
        // The first call makes the string, which keeps that allocation out of the measured loop.
        label.SetNumber(7);
        Assert.Equal("7", label.Text);
        var version = label.Version;

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                label.SetNumber(7);
            }
        }));
        Assert.Equal(version, label.Version);

        label.SetNumber(-12);
        Assert.Equal("-12", label.Text);
        // Setting the text directly must make the label forget the last number; otherwise the
        // second SetNumber(-12) would be skipped as a repeat and "x" would stay.
        label.Text = "x";
        label.SetNumber(-12);
        Assert.Equal("-12", label.Text);
    }

    [Fact]
    public void ALabelIsDrawnFromTheFrontOnlyWithBoundsAroundItsText()
    {
        var camera = new SceneObject("Camera", _host.Engine).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var front = Add("HELLO", new Vector3(-2f, 0f, 0f));
        front.FontSize = 1.5f;
        // Turned round, it faces the camera with its back.
        Add("BACK", new Vector3(2f, 0f, 0f), Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI));

        _host.StepFrame();

        var item = Assert.Single(_host.Engine.RenderList.Items.ToArray(), i => i.Kind == RenderItemKind.Label);
        Assert.Same(front, item.Source);
        Assert.True(item.IsTransparent);
        // Five glyphs of about 0.62 line heights each: the bounds hold the whole line.
        Assert.InRange(item.Radius, 5 * 0.62f * 1.5f / 2f, 10f);
        Assert.Equal(-2f, item.Center.X, 1e-3f);
    }

    [Fact]
    public void BadSizesAreRefused()
    {
        var label = Add("1");
        Assert.Throws<ArgumentOutOfRangeException>(() => label.FontSize = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.OutlineWidth = 0.5f);
        // NaN fails ordered comparisons, so a plain "less than the minimum" test would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => label.LineSpacing = float.NaN);
        Assert.Equal(1f, label.FontSize);
    }
}
