/*
 * Builds small scenes in a headless engine and checks how MeshBatchPlan sorts the resulting render
 * list into instanced draws. A test places its objects with Add, then calls Plan, which steps the
 * host one frame and builds the plan from the engine's render list. The assertions read the plan's
 * batches, whose Start and Count pick out a run in the shared Instances, and its see-through
 * steps, which lead to a batch or to an item of the list. Objects and settings have to be in place
 * before Plan, since a later change shows only after another call.
 */
using System.Numerics;
using Platform.Desktop;

namespace Desktop.Tests;

/// <summary>How the window groups a render list into instanced draws; planned on the CPU, so no display is needed.</summary>
public sealed class MeshBatchPlanTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MeshBatchPlan _plan = new();

    public MeshBatchPlanTests()
    {
        // With the camera at z -10 a larger z is farther away: a box at z 30 lies 40 units along z
        // from it, one at z 4 only 14. The tests of draw order and of mesh levels rest on this.
        var camera = new SceneObject("Camera", Engine) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -10f);
        Engine.Screen.SetSize(540, 960);
    }

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the renderer so that a test can change what the parameters don't cover, such as a
    /// mirrored scale, CastShadows or DrawOnTop, before the frame is stepped.
    /// </summary>
    private MeshRenderer Add(PrimitiveMesh mesh, Vector3 position, Material material, float scale = 1f)
    {
        var renderer = new SceneObject(mesh.ToString(), Engine).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Transform.Position = position;
        renderer.Transform.LocalScale = new Vector3(scale);
        renderer.SharedMaterial = material;
        return renderer;
    }

    private RenderList Plan(bool shadows = false)
    {
        // The frame has to run first: it brings the engine's render list up to date with the
        // objects just added. The same plan object is built again on a second call.
        _host.StepFrame();
        var list = Engine.RenderList;
        _plan.Build(list, shadows);
        return list;
    }

    /// <summary>
    /// Lays items out in rows of ten, half a unit apart and centred on x 0. The integer division
    /// picks the row: i = 27 gives x (7 - 4.5) * 0.5 = 1.25 and z 2 * 0.5 = 1.
    /// </summary>
    private static Vector3 Place(int i) => new((i % 10 - 4.5f) * 0.5f, 0f, i / 10 * 0.5f);

    [Fact]
    public void ManyMeshesOfOneMaterialAreOneDrawWithAnInstanceEach()
    {
        var white = new Material(Color.White);
        for (var i = 0; i < 200; i++)
        {
            // The colour is set through the renderer's Material, not on the shared white one, and
            // the 200 distinct reds counted below show that it stays with its own box. Colour must
            // therefore not split a batch.
            Add(PrimitiveMesh.Box, Place(i), white).Material.Color = new Color(i / 200f, 0.5f, 0.5f);
        }

        var list = Plan();

        var batch = Assert.Single(_plan.OpaqueBatches.ToArray());
        Assert.Equal((PrimitiveMesh.Box, 200), (batch.Mesh, batch.Count));
        Assert.Equal(list.OpaqueCount, _plan.InstanceCount);
        // Each instance keeps its own colour and place.
        var instances = _plan.Instances.Slice(batch.Start, batch.Count).ToArray();
        Assert.Equal(200, instances.Select(i => i.Color.X).Distinct().Count());
        // The world matrix keeps its translation in M41 to M43, while an instance holds it in the
        // W of its X, Y and Z rows. Z.W is thus the world z, which later tests use to tell
        // instances apart.
        var item = list.Items[0];
        Assert.Contains(instances, i => i.X.W == item.World.M41 && i.Y.W == item.World.M42 && i.Z.W == item.World.M43);
    }

    [Fact]
    public void TexturesMeshesAndMirroringSplitBatchesAndDrawsOfOneTextureFollowEachOther()
    {
        var road = Texture.FromPng(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Textures", "Road.png"));
        var plain = new Material(Color.White);
        var textured = new Material(Color.White) { MainTexture = road };
        // Items 0, 3, 6 and 9 are textured: two boxes and two cylinders. The plain ones are four
        // boxes and four cylinders, which makes four batches and 12 instances; the mirrored box
        // brings that to five and 13.
        for (var i = 0; i < 12; i++)
        {
            var mesh = i % 2 == 0 ? PrimitiveMesh.Box : PrimitiveMesh.Cylinder;
            Add(mesh, Place(i), i % 3 == 0 ? textured : plain);
        }
        // A mirrored box turns its winding around: a draw of its own.
        Add(PrimitiveMesh.Box, Place(20), plain).Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        Plan();

        var batches = _plan.OpaqueBatches.ToArray();
        Assert.Equal(13, batches.Sum(b => b.Count));
        Assert.Equal(5, batches.Length);
        Assert.Single(batches, b => b.Mirrored);
        // Every texture's draws are together.
        var textures = batches.Select(b => b.Texture).ToArray();
        // A texture may equal the one just before it, or else must not have occurred earlier. For
        // the order road, none, road the check at i = 2 finds road in the slice before the
        // previous entry and fails.
        for (var i = 1; i < textures.Length; i++)
        {
            Assert.True(ReferenceEquals(textures[i], textures[i - 1]) || !textures[..(i - 1)].Any(t => ReferenceEquals(t, textures[i])));
        }
        Assert.Equal(4, batches.Where(b => b.Texture == road).Sum(b => b.Count));
    }

    [Fact]
    public void SeeThroughItemsKeepTheirFarToNearOrderAndNeighboursOfOneKindShareADraw()
    {
        var glass = new Material(new Color(1f, 1f, 1f, 0.5f));
        // Two far boxes, a particle system between, two near spheres.
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 30f), glass);
        Add(PrimitiveMesh.Box, new Vector3(1f, 0f, 29f), glass);
        var particles = new SceneObject("Particles", Engine).AddComponent<ParticleSystem>();
        particles.Transform.Position = new Vector3(0f, 0f, 15f);
        // One burst of five at time 0, with no speed and a life of 10, leaves particles alive at z
        // 15 when the list is made, so that an item that is no mesh stands between the boxes and
        // the spheres.
        particles.Bursts = [new ParticleBurst(0f, 5)];
        particles.Lifetime = new Vector2(10f, 10f);
        particles.StartSpeed = Vector2.Zero;
        Add(PrimitiveMesh.Sphere, new Vector3(0f, 0f, 5f), glass);
        Add(PrimitiveMesh.Sphere, new Vector3(1f, 0f, 4f), glass);

        var list = Plan();

        var steps = _plan.SeeThrough.ToArray();
        Assert.Equal(3, steps.Length);
        var batches = _plan.SeeThroughBatches.ToArray();
        // A mesh step is followed through its Batch index into SeeThroughBatches, a particle step
        // through its Item index into the render list.
        Assert.Equal((PrimitiveMesh.Box, 2), (batches[steps[0].Batch].Mesh, batches[steps[0].Batch].Count));
        Assert.Equal(RenderItemKind.Particles, list.Items[steps[1].Item].Kind);
        Assert.Equal((PrimitiveMesh.Sphere, 2), (batches[steps[2].Batch].Mesh, batches[steps[2].Batch].Count));
        // Within a draw the farther comes first, as the list has them.
        var far = _plan.Instances[batches[steps[0].Batch].Start];
        Assert.Equal(30f, far.Z.W);
    }

    [Fact]
    public void CurvedMeshesAreFinelyDrawnOnlyWhereTheirSizeOnScreenShowsIt()
    {
        var white = new Material(Color.White);
        Add(PrimitiveMesh.Sphere, new Vector3(0f, 2f, -7f), white);
        Add(PrimitiveMesh.Sphere, new Vector3(0f, 0f, 80f), white);
        Add(PrimitiveMesh.Plane, new Vector3(0f, 0f, 200f), white, 3f);

        Plan();
        // The two spheres share mesh and material, so only their level can put them into separate
        // batches. They stand 3 and about 90 units from the camera; sorting the levels makes the
        // result independent of batch order.
        var spheres = _plan.OpaqueBatches.ToArray().Where(b => b.Mesh == PrimitiveMesh.Sphere).Select(b => b.Level).Order().ToArray();
        // Near and big: fine; far and small: coarse; a plane keeps its fine division for the bend wherever it is.
        Assert.Equal([0, PrimitiveMeshes.Levels - 1], spheres);
        Assert.Equal(PrimitiveMeshes.Levels - 1, _plan.OpaqueBatches.ToArray().Single(b => b.Mesh == PrimitiveMesh.Plane).Level);

        // The quality level is changed between two plans of the same scene, so the drop to level 0
        // can come from nothing else.
        Engine.RenderSettings.QualityLevel = Engine.RenderSettings.IndexOfQualityLevel("Low");
        Plan();
        Assert.All(_plan.OpaqueBatches.ToArray(), b => Assert.Equal(0, b.Level));
    }

    [Fact]
    public void TheShadowMapDrawsEveryCasterOncePerMeshAndNothingThatCastsNoShadow()
    {
        var sun = new SceneObject("Sun", Engine).AddComponent<DirectionalLight>();
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.Shadows = LightShadows.Soft;
        var white = new Material(Color.White);
        for (var i = 0; i < 30; i++)
        {
            Add(PrimitiveMesh.Capsule, Place(i), white);
        }
        Add(PrimitiveMesh.Plane, Vector3.Zero, white, 2f).CastShadows = false;
        // Flattened to nothing: neither drawn nor casting.
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 3f), white, 0f);

        var list = Plan(shadows: true);

        Assert.True(list.Shadow.Enabled);
        var shadow = _plan.ShadowBatches.ToArray();
        Assert.All(shadow, b => Assert.Equal(PrimitiveMesh.Capsule, b.Mesh));
        Assert.Equal(30, shadow.Sum(b => b.Count));
        // The 30 capsules and the plane are drawn, the box of scale 0 is not. Casters get
        // instances of their own for the shadow map, hence 31 + 30 = 61 in total.
        Assert.Equal(31, _plan.OpaqueBatches.ToArray().Sum(b => b.Count));
        Assert.Equal(61, _plan.InstanceCount);
    }

    [Fact]
    public void ItemsOnTopComeLastInAPartOfTheirOwn()
    {
        var glass = new Material(new Color(1f, 1f, 1f, 0.5f));
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 5f), new Material(Color.White));
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 8f), glass);
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 4f), glass).DrawOnTop = true;
        // This red box is opaque, yet DrawOnTop moves it out of the opaque batches into the steps
        // on top, where it shares a draw with the glass box of another material.
        Add(PrimitiveMesh.Box, new Vector3(1f, 0f, 6f), new Material(Color.Red)).DrawOnTop = true;

        Plan();

        Assert.Equal(1, _plan.OpaqueBatches.ToArray().Sum(b => b.Count));
        var steps = _plan.SeeThrough.ToArray();
        // OnTopStep is the index of the first step on top: step 0 holds the glass box at z 8, step
        // 1 the two boxes at z 6 and z 4.
        Assert.Equal(1, _plan.OnTopStep);
        // The see-through box alone before the part on top, whose two boxes share a draw, farther first.
        var batches = _plan.SeeThroughBatches.ToArray();
        Assert.Equal([1, 2], steps.Select(s => batches[s.Batch].Count));
        Assert.Equal(6f, _plan.Instances[batches[steps[1].Batch].Start].Z.W);
    }
}
