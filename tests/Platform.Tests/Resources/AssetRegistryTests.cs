/*
 * Checks what an asset registry lists and when it lets go. Two tests fill a registry by hand
 * through AssetRegistry.Describe and read it back with List and Count; the last reads the registry
 * the engine fills itself. The registry's hold on an asset must not keep it alive, so the first
 * test depends on the garbage collector.
 */
using System.Runtime.CompilerServices;

namespace Platform.Tests.Resources;

public sealed class AssetRegistryTests
{
    /// <summary>
    /// Not inlined, so the only reference to the material ends with this call's frame; inlined, it
    /// could linger in the test's own frame and survive the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddUnheld(AssetRegistry registry) =>
        registry.Add(new Material(Color.Red, "Unheld"), AssetRegistry.Describe);

    [Fact]
    public void AnAssetNothingHoldsLeavesTheRegistry()
    {
        var registry = new AssetRegistry();
        var held = new Material(Color.Blue, "Held");
        registry.Add(held, AssetRegistry.Describe);
        AddUnheld(registry);
        Assert.Equal(2, registry.Count);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(["Held"], registry.List().Select(f => f.Name));
        // Without this the JIT may count the local as dead before the collection, and "Held" could
        // vanish too.
        GC.KeepAlive(held);
    }

    [Fact]
    public void FactsAreReadWhenListedAndARegistrationIsKeptOnce()
    {
        var registry = new AssetRegistry();
        var clip = new AudioClip("Tone", 1, 48000, () => new float[4800]);
        registry.Add(clip, AssetRegistry.Describe);
        registry.Add(clip, AssetRegistry.Describe);
        Assert.Equal(("Deferred", 0L), (registry.List()[0].LoadType, registry.List()[0].MemoryBytes));

        // Made where it is first used.
        _ = clip.Samples;
        var facts = Assert.Single(registry.List(AssetKind.AudioClip));
        // 4800 floats of 4 bytes are 19200 bytes, and 4800 mono samples at 48000 a second last 0.1
        // seconds.
        Assert.Equal(("DecompressOnLoad", 4800L * 4, 0.1f, 1), (facts.LoadType, facts.MemoryBytes, facts.Length, facts.Channels));
        registry.Remove(clip);
        Assert.Equal(0, registry.Count);
    }

    [Fact]
    public void TheEngineRegistersItsClipsAndTheMaterialsRenderersCopy()
    {
        using var t = new TestHost();
        t.Engine.RegisterClip(new AudioClip("Beep", new float[10], 1, 48000));
        var renderer = new SceneObject("Box", t.Engine).AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Color.Red, "Paint");
        renderer.Material.Color = Color.Green;

        var facts = t.Engine.Assets.List();
        Assert.Contains(facts, f => f is { Kind: AssetKind.AudioClip, Name: "Beep", MemoryBytes: 40 });
        Assert.Contains(facts, f => f is { Kind: AssetKind.Material, Name: "Paint", ShaderName: "Lit", PassCount: 1 });
        Assert.Equal(AssetKind.Texture, AssetRegistry.Describe(Texture.FromPngBytes("t", TinyPng())).Kind);
    }

    private static byte[] TinyPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}
