/*
 * Checks tweens that animate UI values, and the per-frame list of immediate GUI commands. Both
 * rely on UiKit's fixed step of 1/64 second, so a number of frames is an exact time. GuiDrawer
 * issues its commands from the OnGui hook, and the test reads the engine's list after each frame.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public sealed class UiTweenAndGuiTests : IDisposable
{
    private readonly UiKit _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void UiValuesTweenToTheirEndsAndStopWithTheirGraphic()
    {
        var canvas = _ui.Canvas();
        var image = UiKit.Image("Img", canvas, Vector2.Zero, new Vector2(100, 100), Color.Black);
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        var rect = image.RectTransform;
        var tweens = _ui.Engine.Tweens;
        tweens.ColorTo(image, new Color(1f, 0.5f, 0f, 0.5f), 0.25f, Ease.Linear);
        tweens.Fade(group, 0.2f, 0.25f);
        tweens.MoveAnchored(rect, new Vector2(40, -60), 0.25f);
        // 0.25 seconds is 16 steps, so 8 frames are half way: linear from black (0, 0, 0, 1) to
        // (1, 0.5, 0, 0.5) gives (0.5, 0.25, 0, 0.75).
        _ui.Frame(8);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.75f), image.Color);
        _ui.Frame(8);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), image.Color);
        Assert.Equal(0.2f, group.Alpha, 5);
        Assert.Equal(new Vector2(40, -60), rect.AnchoredPosition);

        tweens.TintTo(image, Color.Red, 1f);
        EngineObject.DestroyImmediate(image.SceneObject);
        // The tint would take 64 frames. Running 70 passes its end, so a tween still writing to
        // the destroyed image would show in the count or the log.
        _ui.Frame(70);
        Assert.Equal(0, tweens.ActiveCount);
        Assert.Empty(_ui.Test.LogSink.Entries);
    }

    [Fact]
    public void TheGuiPassKeepsOneFramesLabelsInTopLeftPixels()
    {
        var drawer = new SceneObject("Debug", _ui.Engine).AddComponent<GuiDrawer>();
        _ui.Frame();
        var commands = _ui.Engine.Gui.Commands;
        Assert.Equal(2, commands.Length);
        Assert.Equal(GuiCommandKind.FillRect, commands[0].Kind);
        Assert.Equal((new System.Numerics.Vector2(10, 20), new System.Numerics.Vector2(200, 30)), (commands[0].A, commands[0].B));
        Assert.Equal("frame " + drawer.Frames, commands[1].Text);
        _ui.Frame();
        // Still two and not four: each frame's commands replace those of the frame before.
        Assert.Equal(2, _ui.Engine.Gui.Commands.Length);
        drawer.Enabled = false;
        _ui.Frame();
        Assert.Equal(0, _ui.Engine.Gui.Commands.Length);
    }

    /// <summary>Draws a box and a label in its GUI hook each frame.</summary>
    private sealed class GuiDrawer : Component
    {
        public int Frames { get; private set; }

        protected override void OnGui()
        {
            // Counted before the text is built, so the label and the property agree when the test
            // compares them.
            Frames++;
            var gui = Engine!.Gui;
            gui.FillRect(10, 20, 200, 30, new Color(0, 0, 0, 0.5f));
            gui.Text("frame " + Frames, 14, 22, 190, 26, 16f, Color.White, TextAnchor.UpperLeft);
        }
    }
}
