/*
 * Checks how CameraStackManager joins the UI camera to a level's camera and lets it go again. Rig
 * builds both cameras, with the UI camera reachable through a ScreenFacade and the manager on the
 * level's camera object; the tests then start the arena and disable or destroy parts of it. The
 * last test is separate and covers the camera given to a world-space canvas.
 */
using VelmoEngine;

namespace Game.Tests.Cameras;

/// <summary>The UI camera stacked on a level's camera, and a world-space canvas seen through the main camera.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class CameraStackManagerTests
{
    /// <summary>
    /// Returns with the arena not yet started, so both sides exist before any component starts and
    /// the test decides when that happens.
    /// </summary>
    private static (Camera Ui, Camera Game, SceneObject GameCameraObject) Rig(Arena arena)
    {
        var ui = arena.Child("UI");
        ui.AddComponent<Canvas>();
        var facade = ui.AddComponent<ScreenFacade>();
        var uiCamera = arena.Child("UI Camera", ui.Transform).AddComponent<Camera>();
        // The facade is the link: without one in the scene the manager stacks nothing, as a later
        // test shows.
        facade._uguiUICamera = uiCamera;
        var level = arena.Child("Main Camera");
        level.Tag = Camera.MainCameraTag;
        var game = level.AddComponent<Camera>();
        level.AddComponent<CameraStackManager>();
        return (uiCamera, game, level);
    }

    [Fact]
    public void WhileEnabledTheUiCameraIsAnOverlayInTheGameCamerasStack()
    {
        using var arena = new Arena(controller: false, currency: false);
        var (ui, game, level) = Rig(arena);
        arena.Start();

        Assert.Equal(CameraRenderType.Overlay, ui.RenderType);
        Assert.Equal(CameraRenderType.Base, game.RenderType);
        Assert.True(game.Stack.Contains(ui));
        Assert.Same(game, arena.Engine.MainCamera);
        Assert.True(arena.Engine.IsCameraDrawn(ui));
        var manager = level.GetComponent<CameraStackManager>()!;
        Assert.Same(ui, manager._pUICamera);
        Assert.Same(game, manager._pGameCamera);

        // Disabling must undo both halves. An overlay camera left outside every stack would not be
        // drawn.
        manager.Enabled = false;
        Assert.Equal(CameraRenderType.Base, ui.RenderType);
        Assert.False(game.Stack.Contains(ui));
    }

    // The level's camera goes first; the UI camera must still draw on its own afterwards.
    [Fact]
    public void WhenTheLevelGoesTheUiCameraDrawsAloneAgain()
    {
        using var arena = new Arena(controller: false, currency: false);
        var (ui, game, level) = Rig(arena);
        arena.Start();
        // Starting point for the comparison below: the UI camera is not yet a main camera drawing
        // on its own.
        Assert.False(arena.Engine.IsCameraDrawn(ui) && ReferenceEquals(arena.Engine.MainCamera, ui));

        // The camera component goes at once and its object afterwards, so the manager has to
        // release the UI camera when its game camera no longer exists.
        EngineObject.DestroyImmediate(game);
        EngineObject.Destroy(level);
        arena.Frame();

        Assert.Equal(CameraRenderType.Base, ui.RenderType);
        // The UI camera carries no main camera tag here, yet it must take over as the engine's
        // main camera once it is the only one left.
        Assert.Same(ui, arena.Engine.MainCamera);
        Assert.True(arena.Engine.IsCameraDrawn(ui));
    }

    [Fact]
    public void WithoutAScreenSystemNothingIsStacked()
    {
        using var arena = new Arena(controller: false, currency: false);
        // Same level side as in Rig, but with no ScreenFacade and so no UI camera to find.
        var level = arena.Child("Main Camera");
        level.Tag = Camera.MainCameraTag;
        var game = level.AddComponent<Camera>();
        level.AddComponent<CameraStackManager>();
        arena.Start();
        Assert.Equal(0, game.Stack.Count);
        Assert.Equal(CameraRenderType.Base, game.RenderType);
    }

    [Fact]
    public void AWorldSpaceCanvasTakesThePointerThroughTheMainCamera()
    {
        using var arena = new Arena(controller: false, currency: false);
        var main = arena.Child("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        var label = arena.Child("Label");
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        label.AddComponent<WorldSpaceUI>()._canvas = canvas;
        arena.Start();
        // The canvas was given no camera, so WorldSpaceUI must have filled it in by the time the
        // arena has started.
        Assert.Same(camera, canvas.WorldCamera);
    }
}
