/*
 * Checks that a button described in scene JSON calls component methods by name when clicked. The
 * scene is written to scratch assets, loaded by a host whose component registry knows the types it
 * names, and clicked through the engine's input. ClickTarget counts the calls that arrive, and a
 * captured log shows what was reported for the name that matches no method.
 */
using System.Numerics;
using Platform.Tests.Scenes;

namespace Platform.Tests.UI;

/// <summary>Counts the calls a button set in a scene makes.</summary>
public sealed class ClickTarget : Component
{
    public int Calls { get; private set; }

    /// <summary>
    /// The scene text finds this method by the string "Count", so renaming it breaks the binding
    /// without a compile error.
    /// </summary>
    public void Count() => Calls++;
}

public sealed class SceneBindingTests
{
    private const string Scene = """
        { "scene": "Menu",
          "objects": [
            { "name": "UI", "components": [ { "type": "Canvas" }, { "type": "EventSystem" }, { "type": "ClickTarget" } ],
              "children": [
                { "name": "Play", "components": [
                  { "type": "RectTransform", "SizeDelta": [400, 200] },
                  { "type": "Image", "Shape": "Pill", "Color": [0.2, 0.8, 0.4, 1] },
                  { "type": "Button", "OnClick": { "Calls": [
                    { "Target": { "ref": "UI#ClickTarget" }, "Method": "Count" },
                    { "Target": { "ref": "UI#ClickTarget" }, "Method": "NoSuchMethod" } ] } } ] } ] } ] }
        """;

    [Fact]
    public void AButtonSetInASceneCallsItsMethodsByNameAndReportsAMissingOneOnce()
    {
        // The using declarations are disposed in reverse order: the log sink first, then the host,
        // and the scratch folder last, after the host that reads it.
        using var assets = new ScratchAssets("Menu").Scene("Menu", Scene);
        using var host = SceneKit.Host(assets.Folder);
        // Registration has to come before LoadScene, which turns the "type" strings into
        // components.
        host.Engine.Components.RegisterAssembly(typeof(Engine).Assembly);
        host.Engine.Components.Register<ClickTarget>();
        using var log = new CapturingLogSink(host.Engine.Log);
        host.Engine.Scenes.LoadScene("Menu");
        host.StepFrame();
        var target = host.Engine.FindFirst<ClickTarget>()!;
        var centre = new Vector2(270, 480);

        // Clicking twice tells a report per binding from a report per click: Count must run both
        // times while the missing method is logged once.
        for (var i = 0; i < 2; i++)
        {
            host.Engine.Input.SetMousePosition(centre);
            host.Engine.Input.PressMouseButton(0);
            host.StepFrame();
            host.Engine.Input.ReleaseMouseButton(0);
            host.StepFrame();
        }

        Assert.Equal(2, target.Calls);
        var errors = log.At(LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("NoSuchMethod", errors[0]);
    }
}
