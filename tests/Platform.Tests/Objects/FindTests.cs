
/*
 * Checks how the engine finds scene objects by component type, by name or path and by tag, and
 * that out-of-range layers are refused. Each test builds a small tree in its own TestHost, queries
 * the engine and compares the answer with the objects it made. The setups put creation order and
 * activity at odds with the expected answer, so a lookup that ignores the hierarchy or the active
 * state fails.
 */
namespace Platform.Tests.Objects;

public class FindTests
{
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void FindFirstFollowsHierarchyOrder()
    {
        using var t = new TestHost();
        var a = new SceneObject("A", t.Engine);
        var a1 = new SceneObject("A1", t.Engine);
        a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("B", t.Engine);
        // B gets its marker before A1 does, so the expected ma1 proves that tree order decides,
        // not the order of adding.
        var mb = b.AddComponent<Marker>();
        var ma1 = a1.AddComponent<Marker>();
        Assert.Same(ma1, t.Engine.FindFirst<Marker>());
        Assert.Equal(new[] { ma1, mb }, t.Engine.FindAll<Marker>());
        a1.SetActive(false);
        Assert.Same(mb, t.Engine.FindFirst<Marker>());
        Assert.Same(ma1, t.Engine.FindFirst<Marker>(includeInactive: true));
    }

    /// <summary>
    /// A bare name matches at any depth ("A2"), while a path must match to its last part: "A/Nope"
    /// gives null although A exists.
    /// </summary>
    [Theory]
    [InlineData("B", "B")]
    [InlineData("A/A1", "A1")]
    [InlineData("A/A1/A2", "A2")]
    [InlineData("A2", "A2")]
    [InlineData("A/Nope", null)]
    [InlineData("Nope", null)]
    public void FindByNameOrPath(string query, string? expected)
    {
        using var t = new TestHost();
        var a = new SceneObject("A", t.Engine);
        var a1 = new SceneObject("A1", t.Engine);
        a1.Transform.SetParent(a.Transform);
        var a2 = new SceneObject("A2", t.Engine);
        a2.Transform.SetParent(a1.Transform);
        _ = new SceneObject("B", t.Engine);
        Assert.Equal(expected, t.Engine.Find(query)?.Name);
    }

    [Fact]
    public void FindWithTagSkipsInactive()
    {
        using var t = new TestHost();
        var off = new SceneObject("Off", t.Engine) { Tag = "Player" };
        off.SetActive(false);
        // Created after the inactive object, so a search that ignored activity would meet the
        // wrong one first.
        var on = new SceneObject("On", t.Engine) { Tag = "Player" };
        Assert.Same(on, t.Engine.FindWithTag("Player"));
        Assert.Single(t.Engine.FindAllWithTag("Player"));
        Assert.Null(t.Engine.FindWithTag("Enemy"));
    }

    /// <summary>
    /// The nearest values outside 0 to 31.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayerOutsideRangeThrows(int layer)
    {
        using var t = new TestHost();
        var o = new SceneObject("A", t.Engine);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
    }
}
