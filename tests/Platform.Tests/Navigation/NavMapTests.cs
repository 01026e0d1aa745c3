/*
 * Checks the map that agents walk on: which ground is baked, at what height, under which area, and
 * when a new bake is due. Tests lay ground and volumes with NavKit, then either call Bake
 * themselves or let a stepped frame do it, and query AreaAt and TryGetHeight at chosen points.
 * AreaAt gives an index into the area table, with 0 for Walkable, 2 for Death and -1 where nothing
 * can be walked on. Queries reflect the last bake, so a change in the scene shows only after the
 * next one.
 */
using System.Numerics;

namespace Platform.Tests.Navigation;

public class NavMapTests
{
    [Fact]
    public void GroundOnLayerNineBecomesWalkableAtItsHeightAndHolesHaveNoArea()
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, 0, 10);
        NavKit.Ground(e, -5, 5, 12, 20, y: 0.5f);
        var decor = NavKit.Ground(e, 20, 30, 0, 10, name: "Decor");
        // Built like the other planes and moved off layer 9, so the layer alone explains why it
        // has no area.
        decor.Layer = 0;
        e.Navigation.Map.Bake();
        var map = e.Navigation.Map;
        var walkable = e.Navigation.Areas.GetAreaFromName("Walkable");

        Assert.Equal(walkable, map.AreaAt(new Vector3(0, 0, 5)));
        Assert.True(map.TryGetHeight(new Vector3(0, 0, 5), out var low));
        Assert.Equal(0f, low, 3);
        Assert.True(map.TryGetHeight(new Vector3(0, 0, 15), out var high));
        Assert.Equal(0.5f, high, 3);
        // The gap between the planes, ground on another layer, and beyond the map.
        Assert.Equal(-1, map.AreaAt(new Vector3(0, 0, 11)));
        Assert.Equal(-1, map.AreaAt(new Vector3(25, 0, 5)));
        Assert.Equal(-1, map.AreaAt(new Vector3(0, 0, 500)));
        Assert.False(map.TryGetHeight(new Vector3(0, 0, 11), out _));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box, 1.5f)]        // a unit box scaled by 3 on y, centred at 0: top at 1.5
    [InlineData(PrimitiveMesh.Cylinder, 3f)]     // height 2 along y, scaled by 3
    [InlineData(PrimitiveMesh.Sphere, 1.5f)]     // diameter 1, scaled by 3
    public void GroundTakesTheTopOfEachMeshKind(PrimitiveMesh mesh, float top)
    {
        using var t = new TestHost();
        var obj = new SceneObject("Block", t.Engine) { Layer = 9 };
        obj.Transform.LocalScale = new Vector3(3f);
        obj.AddComponent<MeshRenderer>().Mesh = mesh;
        t.Engine.Navigation.Map.Bake();
        // Sampled slightly off the centre. On the sphere of radius 1.5 the surface there is at
        // about 1.493, which still rounds to 1.5 at the one decimal compared.
        Assert.True(t.Engine.Navigation.Map.TryGetHeight(new Vector3(0.1f, 0, 0.1f), out var height));
        Assert.Equal(top, height, 1);
    }

    [Fact]
    public void AVolumeOverridesTheAreaUnderItAndBridgesAHole()
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, 0, 10);
        NavKit.Ground(e, -5, 5, 12, 20);
        // Spans z 9 to 13, so it covers the last unit of the first plane, the whole gap from 10 to
        // 12 and the first unit of the second plane.
        NavKit.Volume(e, "Death", -5, 5, 9, 13);
        NavKit.Volume(e, "Not Walkable", 3, 5, 2, 4);
        e.Navigation.Map.Bake();
        var map = e.Navigation.Map;
        var death = e.Navigation.Areas.GetAreaFromName("Death");

        Assert.Equal(death, map.AreaAt(new Vector3(0, 0, 9.5f)));
        Assert.Equal(death, map.AreaAt(new Vector3(0, 0, 11)));
        Assert.True(map.TryGetHeight(new Vector3(0, 0, 11), out var bridge));
        // Over the gap there is no ground to give a height, so the volume's own top counts: half
        // of its 0.5 thickness above y 0. Where ground lies beneath, as at z 9.5, the ground's
        // height is kept.
        Assert.Equal(0.25f, bridge, 2);
        Assert.True(map.TryGetHeight(new Vector3(0, 0, 9.5f), out var ground));
        Assert.Equal(0f, ground, 3);
        Assert.Equal(-1, map.AreaAt(new Vector3(4, 0, 3)));
        Assert.Equal(0, map.AreaAt(new Vector3(0, 0, 3)));
    }

    [Fact]
    public void AnUnknownAreaNameIsReportedAndLeftOut()
    {
        using var t = new TestHost();
        NavKit.Ground(t.Engine, -5, 5, 0, 10);
        NavKit.Volume(t.Engine, "Lava", -1, 1, 4, 6);
        t.Engine.Navigation.Map.Bake();
        // The volume lies over this point, yet the ground keeps its Walkable area because the
        // unknown name is skipped.
        Assert.Equal(0, t.Engine.Navigation.Map.AreaAt(new Vector3(0, 0, 5)));
        // The message has to name the bad area, the object that carries it and the known areas, so
        // that a typing error can be found from the log.
        Assert.Contains(t.LogSink.At(LogLevel.Error), l => l.Contains("Lava") && l.Contains("Lava Volume") && l.Contains("\"Death\""));
    }

    [Fact]
    public void AreasAreMaskBitsByName()
    {
        using var t = new TestHost();
        var areas = t.Engine.Navigation.Areas;
        Assert.Equal(0, NavAreas.GetAreaFromName("Walkable"));
        Assert.Equal(2, NavAreas.GetAreaFromName("Death"));
        Assert.Equal(-1, NavAreas.GetAreaFromName("Nowhere"));
        Assert.Equal(1 << 2, NavAreas.GetAreaMask("Death"));
        // An unknown name has index -1 but mask 0, so combining it with other masks adds no area.
        Assert.Equal(0, NavAreas.GetAreaMask("Nowhere"));
        var ice = areas.Define("Ice");
        // Defining a name again returns its existing index and uses no further slot.
        Assert.Equal(ice, areas.Define("Ice"));
        Assert.Equal("Ice", areas.GetName(ice));
        // Starts from the current count, so the table is exactly full afterwards and the next new
        // name must fail.
        for (var i = areas.Count; i < NavAreaTable.MaxAreas; i++)
        {
            areas.Define("Area " + i);
        }
        var full = Assert.Throws<InvalidOperationException>(() => areas.Define("One Too Many"));
        Assert.Contains("One Too Many", full.Message);
    }

    [Fact]
    public void VolumeChangesAndSceneLoadsMarkTheMapForABake()
    {
        // Track A has its ground at the origin and Track B at x 100. A plane is 10 units wide, so
        // neither ground reaches the other's test point, and a leftover of the old map would show.
        using var assets = new Scenes.ScratchAssets("Track A", "Track B")
            .Scene("Track A", """
                { "scene": "Track A", "objects": [ { "name": "Ground", "layer": 9, "scale": [1, 1, 1],
                  "components": [ { "type": "MeshRenderer", "Mesh": "Plane" } ] } ] }
                """)
            .Scene("Track B", """
                { "scene": "Track B", "objects": [ { "name": "Ground", "layer": 9, "pos": [100, 0, 0],
                  "components": [ { "type": "MeshRenderer", "Mesh": "Plane" } ] } ] }
                """);
        using var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 1, AssetsFolder = assets.Folder });
        var e = host.Engine;
        e.Components.RegisterAssembly(typeof(Engine).Assembly);
        var map = e.Navigation.Map;

        e.Scenes.LoadScene("Track A");
        host.StepFrame();
        Assert.False(map.IsDirty);
        Assert.Equal(0, map.AreaAt(Vector3.Zero));

        e.Scenes.LoadScene("Track B");
        // Loading marks the map at once, but the bake waits for the next frame.
        Assert.True(map.IsDirty);
        host.StepFrame();
        Assert.Equal(-1, map.AreaAt(Vector3.Zero));
        Assert.Equal(0, map.AreaAt(new Vector3(100, 0, 0)));

        var volume = NavKit.Volume(e, "Death", 99, 101, -1, 1);
        Assert.True(map.IsDirty);
        host.StepFrame();
        Assert.Equal(2, map.AreaAt(new Vector3(100, 0, 0)));
        // Disabling the volume must mark the map just as adding it did, or the strip would remain
        // Death after the volume stopped counting.
        volume.Enabled = false;
        Assert.True(map.IsDirty);
        host.StepFrame();
        Assert.Equal(0, map.AreaAt(new Vector3(100, 0, 0)));
    }

    [Fact]
    public void AHugeGroundIsBakedWithCoarserCells()
    {
        using var t = new TestHost();
        // 4000 by 4000 units is 16 million square units, too much for the cell limit at the
        // configured cell size.
        NavKit.Ground(t.Engine, -2000, 2000, -2000, 2000);
        var map = t.Engine.Navigation.Map;
        map.Bake();
        Assert.True(map.Columns * map.Rows <= NavMap.MaxCells);
        // The configured CellSize is left alone, and BakedCellSize tells what the bake used, so
        // code that converts positions to cells must go by the latter.
        Assert.True(map.BakedCellSize > map.CellSize);
        Assert.Contains(t.LogSink.At(LogLevel.Warning), l => l.Contains("[NavMap]") && l.Contains("cells of"));
    }
}
