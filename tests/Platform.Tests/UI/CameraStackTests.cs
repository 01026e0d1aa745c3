using System.Numerics;

namespace Platform.Tests.UI;

/// <summary>Base and overlay cameras, the stack of a base camera, and canvases drawn through a camera.</summary>
public sealed class CameraStackTests : IDisposable
{
    private readonly UiKit _ui = new();

    public void Dispose() => _ui.Dispose();

    private Engine Engine => _ui.Engine;

    private Camera NewCamera(string name, CameraRenderType type, string tag = "Untagged", float depth = 0f)
    {
        var camera = new SceneObject(name, Engine) { Tag = tag }.AddComponent<Camera>();
        camera.RenderType = type;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>A screen-space canvas drawn through <paramref name="camera"/>, with one button over its middle.</summary>
    private (Canvas Canvas, Button Button) CanvasThrough(Camera? camera)
    {
        var canvas = _ui.Canvas("UI");
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        _ui.EventSystem();
        var button = UiKit.Button("Button", canvas, Vector2.Zero, new Vector2(400, 200));
        return (canvas, button);
    }

    private bool Draws(Component source)
    {
        foreach (var c in Engine.UI.DrawList.Commands)
        {
            if (c.Source == source)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void OverlayCamerasNeverBecomeTheMainCamera()
    {
        var overlay = NewCamera("Overlay", CameraRenderType.Overlay, Camera.MainCameraTag, depth: 5f);
        Assert.Null(Engine.MainCamera);
        var game = NewCamera("Game", CameraRenderType.Base, depth: -1f);
        Assert.Same(game, Engine.MainCamera);
        overlay.RenderType = CameraRenderType.Base;
        Assert.Same(overlay, Engine.MainCamera);
    }

    [Fact]
    public void AStackListsEachCameraOnceAndRefusesItsOwner()
    {
        var game = NewCamera("Game", CameraRenderType.Base);
        var ui = NewCamera("UI", CameraRenderType.Overlay);
        game.Stack.Add(ui);
        game.Stack.Add(ui);
        Assert.Equal(1, game.Stack.Count);
        Assert.Same(ui, game.Stack[0]);
        var e = Assert.Throws<ArgumentException>(() => game.Stack.Add(game));
        Assert.Contains("own stack", e.Message, StringComparison.Ordinal);
        Assert.True(game.Stack.Remove(ui));
        Assert.False(game.Stack.Remove(ui));
        Assert.False(game.Stack.Contains(null));
    }

    public static TheoryData<string, bool> Arrangements => new()
    {
        // The UI camera as the only base camera: it is the main camera and draws its canvas.
        { "base alone", true },
        // An overlay in the game camera's stack draws over the game camera's picture.
        { "overlay stacked", true },
        // An overlay no drawn base stacks draws nothing: its canvas is invisible and takes no pointer.
        { "overlay unstacked", false },
        // A base camera that is not the main camera does not draw.
        { "second base", false },
        // Stacked, but listed as a base camera: skipped.
        { "base stacked", false },
        // Stacked on a camera that is not the main one.
        { "overlay on other base", false },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void ACanvasThroughACameraIsDrawnAndTakesThePointerOnlyWhenTheCameraDraws(string arrangement, bool drawn)
    {
        var ui = NewCamera("UI Camera", arrangement is "base alone" or "second base" or "base stacked" ? CameraRenderType.Base : CameraRenderType.Overlay);
        if (arrangement != "base alone")
        {
            var game = NewCamera("Game", CameraRenderType.Base, Camera.MainCameraTag);
            if (arrangement is "overlay stacked" or "base stacked")
            {
                game.Stack.Add(ui);
            }
            if (arrangement == "overlay on other base")
            {
                NewCamera("Other", CameraRenderType.Base).Stack.Add(ui);
            }
        }
        var (_, button) = CanvasThrough(ui);
        _ui.Frame();
        Assert.Equal(drawn, Engine.IsCameraDrawn(ui));
        Assert.Equal(drawn, Draws(button.GetComponent<Image>()!));

        _ui.Press(UiKit.CentreOf(button));
        _ui.Release();
        Assert.Equal(drawn ? 1 : 0, button.ClickCount);
    }

    [Fact]
    public void ADisabledOverlayInTheStackDrawsNothingAndACanvasWithoutACameraAlwaysDraws()
    {
        var game = NewCamera("Game", CameraRenderType.Base, Camera.MainCameraTag);
        var ui = NewCamera("UI Camera", CameraRenderType.Overlay);
        game.Stack.Add(ui);
        var (canvas, button) = CanvasThrough(ui);
        var image = button.GetComponent<Image>()!;
        _ui.Frame();
        Assert.True(Draws(image));
        ui.Enabled = false;
        _ui.Frame();
        Assert.False(Draws(image));
        canvas.WorldCamera = null;
        _ui.Frame();
        Assert.True(Draws(image));
    }

    [Fact]
    public void ACloneOfACameraStartsWithAnEmptyStack()
    {
        var game = NewCamera("Game", CameraRenderType.Base);
        game.Stack.Add(NewCamera("UI", CameraRenderType.Overlay));
        var copy = Engine.Instantiate(game);
        Assert.Equal(0, copy.Stack.Count);
        Assert.Equal(1, game.Stack.Count);
    }
}
