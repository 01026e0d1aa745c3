using System.Numerics;

namespace Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OwnMaterialIsACopyThatLeavesTheSharedOneAlone()
    {
        var shared = new Material(Color.Blue, "Team");
        var a = new SceneObject("A", _host.Engine).AddComponent<MeshRenderer>();
        var b = new SceneObject("B", _host.Engine).AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        a.Material.Color = Color.Yellow;

        Assert.Equal(Color.Blue, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
        Assert.Equal("Team", a.Material.Name);

        var camera = new SceneObject("Camera", _host.Engine).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        _host.StepFrame();
        var colours = _host.Engine.RenderList.Items.ToArray().Select(i => i.Color).ToHashSet();
        Assert.Equal(new HashSet<Color> { Color.Yellow, Color.Blue }, colours);
    }

    [Fact]
    public void AssigningASharedMaterialDropsTheOwnCopy()
    {
        var renderer = new SceneObject("A", _host.Engine).AddComponent<MeshRenderer>();
        var own = renderer.Material;
        var other = new Material(Color.Red);
        renderer.SharedMaterial = other;
        Assert.NotSame(own, renderer.Material);
        Assert.Equal(Color.Red, renderer.Material.Color);
        Assert.Equal(Color.Red, other.Color);
    }
}
