/*
 * Checks that instantiating an object with a live MeshRenderer registers a second renderer, and
 * that destroying the source removes its own entry and leaves the copy's.
 */
namespace Platform.Tests.Rendering;

public class RendererCopyTests
{
    [Fact]
    public void ACopyOfALiveRendererIsDrawnToo()
    {
        using var t = new TestHost();
        var original = new SceneObject("Box", t.Engine);
        original.AddComponent<MeshRenderer>();
        var copy = t.Engine.Instantiate(original);
        Assert.Equal(2, t.Engine.RenderRegistry.RendererCount);
        EngineObject.DestroyImmediate(original);
        Assert.Equal(1, t.Engine.RenderRegistry.RendererCount);
        Assert.Same(copy.GetComponent<MeshRenderer>(), t.Engine.RenderRegistry.Renderers[0]);
    }
}
