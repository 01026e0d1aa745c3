/*
 * Registers a template for DebugFloatingText, draws one text before a turned camera and checks its
 * place, facing and lifetime. The template must be registered under TEMPLATE_NAME, with its label
 * assigned, before Draw is called.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class DebugFloatingTextTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void ATextIsPlacedByTheCameraFacesItAndLastsOneFrame()
    {
        var template = new ObjectTemplate(DebugFloatingText.TEMPLATE_NAME);
        var label = template.Add<TextLabel>();
        template.Add<DebugFloatingText>()._uiText = label;
        _scope.Engine.Resources.Register(DebugFloatingText.TEMPLATE_NAME, template);
        var camera = new SceneObject("Camera", _scope.Engine).Transform;
        camera.Position = new Vector3(0, 5, -10);
        // A quarter turn about the up axis takes the camera's +Z to world +X, so the offset (0, 0,
        // 1) moves the text from (1, 2, 3) to (2, 2, 3).
        camera.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI / 2f);

        var shown = DebugFloatingText.Draw("hit", camera, new Vector3(1, 2, 3), new Vector3(0, 0, 1), Color.Red)!;

        Assert.Equal(("hit", Color.Red), (shown._uiText!.Text, shown._uiText.Color));
        Assert.True(Vector3.Distance(new Vector3(2, 2, 3), shown.Transform.Position) < 1e-4f, $"at {shown.Transform.Position}");
        Assert.True(Quaternion.Dot(camera.Rotation, shown.Transform.Rotation) > 0.9999f);
        Assert.True(shown.SceneObject.ActiveInHierarchy);
        _scope.Host.StepFrame();
        // After one frame the text is inactive, though its object can still be queried.
        Assert.False(shown.SceneObject.ActiveInHierarchy);
    }
}
