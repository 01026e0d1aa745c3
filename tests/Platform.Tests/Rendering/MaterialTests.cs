/*
 * Checks the two ways a renderer holds its material: SharedMaterial, which several renderers may
 * point to, and Material, which gives the renderer a copy of its own. Reading Material makes the
 * copy on first use, and from then on SharedMaterial no longer returns the shared object. The
 * tests compare object identity as well as colours, then step a frame to see which colours reach
 * the render list.
 */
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

        // This read makes the copy, so the colour lands on it and not on the material b still
        // uses.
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
        // Assigning dropped the earlier copy, so this read makes a new one from the red material.
        Assert.NotSame(own, renderer.Material);
        Assert.Equal(Color.Red, renderer.Material.Color);
        Assert.Equal(Color.Red, other.Color);
    }

    [Fact]
    public void FadingAnObjectsOwnColourEveryFrameAllocatesNothingAndDrawsItSeeThrough()
    {
        var shared = new Material(Color.Red, "Crate");
        var fading = new SceneObject("Fading", _host.Engine).AddComponent<MeshRenderer>();
        var other = new SceneObject("Other", _host.Engine).AddComponent<MeshRenderer>();
        fading.SharedMaterial = shared;
        other.SharedMaterial = shared;
        new SceneObject("Camera", _host.Engine).AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        // Makes the copy now, so that its allocation falls outside the measured frames.
        var own = fading.Material;
        _host.StepFrame();

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 1; i <= 60; i++)
            {
                // Alpha falls from about 0.99 at i = 1 to 1 - 0.5 = 0.5 at i = 60. WithAlpha
                // replaces the alpha, so reading back the colour written a frame earlier does not
                // compound the fade.
                fading.Material.Color = own.Color.WithAlpha(1f - i / 60f * 0.5f);
                _host.StepFrame();
            }
        }));

        Assert.Equal(Color.Red, shared.Color);
        var list = _host.Engine.RenderList;
        // The opaque crate comes first, which makes index 1 the fading one.
        Assert.Equal(1, list.OpaqueCount);
        Assert.Equal(0.5f, list.Items[1].Color.A, 1e-4f);
        Assert.True(list.Items[1].IsTransparent);
    }
}
