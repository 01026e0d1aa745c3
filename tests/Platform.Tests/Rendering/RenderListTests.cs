/*
 * Checks what the engine's render list holds after a frame: which renderers get in, in what order,
 * and with which matrix, colour, camera, light and ambient. A test sets up a scene in its own
 * HeadlessHost through AddCamera and AddRenderer, steps frames, then reads Engine.RenderList. The
 * first read builds the list for the current frame and later frames refill it, so the tests step
 * again after a change before they look. Without a camera the list stays empty, so tests that
 * expect items add one first. Opaque items come first, then see-through ones, then those drawn on
 * top, with OpaqueCount and OnTopStart marking the borders.
 */
using System.Numerics;

namespace Platform.Tests.Rendering;

public sealed class RenderListTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene object, setting or
    /// frame count carries over from one case to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Unless told otherwise the camera sits at z = -10 and is not turned, so it looks along +Z at
    /// renderers near the origin. A null tag leaves the object's own tag alone rather than clearing
    /// it.
    /// </summary>
    private Camera AddCamera(string name = "Camera", Vector3? position = null, float depth = -1f, string? tag = null)
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.Position = position ?? new Vector3(0, 0, -10);
        if (tag != null)
        {
            obj.Tag = tag;
        }
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Each renderer gets a material of its own, so recolouring one cannot change another. The
    /// default white is opaque; pass a colour with alpha below 1 to get a see-through item.
    /// </summary>
    private MeshRenderer AddRenderer(string name, Vector3 position, PrimitiveMesh mesh = PrimitiveMesh.Box, Color? color = null)
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(color ?? Color.White, name);
        return renderer;
    }

    /// <summary>A renderer that counts how often the list asks for its items.</summary>
    private sealed class CountingRenderer : Renderer
    {
        public int Asked;

        /// <summary>
        /// Adds no item, so this renderer shows up in Asked but not in the list's counts.
        /// </summary>
        protected internal override void AddTo(RenderList list) => Asked++;
    }

    [Fact]
    public void NothingIsBuiltUntilTheListIsReadThenItIsBuiltEachFrame()
    {
        AddCamera();
        var counting = new SceneObject("Counting", Engine).AddComponent<CountingRenderer>();

        _host.StepFrames(10);
        Assert.Equal(0, counting.Asked);

        // The first read builds the current frame's list; reading it again in the same frame builds nothing more.
        Assert.Equal(Engine.Time.FrameCount, Engine.RenderList.Frame);
        _ = Engine.RenderList;
        Assert.Equal(1, counting.Asked);

        _host.StepFrames(3);
        // One build from the first read plus one for each of the three frames makes 4. The count
        // is checked before the list is read again, so stepping alone did the later builds.
        Assert.Equal(4, counting.Asked);
        Assert.Equal(Engine.Time.FrameCount, Engine.RenderList.Frame);
    }

    [Fact]
    public void ARenderersEntryFollowsEveryChangeToItsTransformMaterialAndSettings()
    {
        AddCamera();
        var parent = new SceneObject("Parent", Engine);
        var renderer = AddRenderer("Box", Vector3.Zero);
        renderer.Transform.SetParent(parent.Transform);
        // Each call steps a frame before it looks, so an assertion that calls Item twice spans two
        // frames. Assert.Single also fails if a change drops the entry or doubles it.
        RenderItem Item()
        {
            _host.StepFrame();
            return Assert.Single(Engine.RenderList.Items.ToArray());
        }
        Assert.Equal(Vector3.Zero, Item().World.Translation);

        // Only the parent moves. The child was at the origin under a parent at the origin, so its
        // world position must become the parent's, (1, 2, 3).
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), Item().World.Translation);
        renderer.SharedMaterial!.Color = Color.Red;
        Assert.Equal(Color.Red, Item().Color);
        renderer.SharedMaterial = new Material(Color.Blue);
        Assert.Equal(Color.Blue, Item().Color);
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.CastShadows = false;
        Assert.Equal((PrimitiveMesh.Sphere, false), (Item().Mesh, Item().CastsShadows));
        renderer.SceneObject.Layer = 5;
        Assert.Equal(5, Item().Layer);
        // The bounds follow the scale: the sphere's radius is half its size.
        parent.Transform.LocalScale = new Vector3(4f);
        // A sphere of size 1 has radius 0.5, and the parent's scale of 4 makes that 2, so the
        // bounds take in scale inherited from parents.
        Assert.Equal(2f, RenderList.Bounds(Item()).Radius, 4);
    }

    [Fact]
    public void GathersEveryLiveRendererWithItsMeshAndColour()
    {
        AddCamera();
        AddRenderer("Box", new Vector3(-1, 0, 0), PrimitiveMesh.Box, Color.Red);
        AddRenderer("Ball", new Vector3(0, 0, 0), PrimitiveMesh.Sphere, Color.Green);
        AddRenderer("Pill", new Vector3(1, 0, 0), PrimitiveMesh.Capsule, Color.Blue);

        _host.StepFrame();

        var list = Engine.RenderList;
        Assert.True(list.HasCamera);
        Assert.Equal(3, list.Count);
        Assert.Equal(3, list.OpaqueCount);
        // Sorted by mesh because this test makes no claim about the order of opaque items. The
        // expected array must therefore follow the order of the PrimitiveMesh values.
        var seen = list.Items.ToArray().Select(i => (i.Mesh, i.Color)).OrderBy(p => p.Mesh).ToArray();
        Assert.Equal(new[] { (PrimitiveMesh.Box, Color.Red), (PrimitiveMesh.Sphere, Color.Green), (PrimitiveMesh.Capsule, Color.Blue) }, seen);
        Assert.Equal(_host.Engine.Time.FrameCount, list.Frame);
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below. A name without a case would
    /// change nothing, leave both renderers in the list and fail the count of 1.
    /// </summary>
    public static TheoryData<string> Exclusions => new() { "disabled", "inactive", "inactive parent", "destroyed", "destroyed object" };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void LeavesOutRenderersThatAreNotLive(string how)
    {
        AddCamera();
        AddRenderer("Kept", Vector3.Zero);
        var parent = new SceneObject("Parent", Engine);
        var gone = AddRenderer("Gone", new Vector3(1, 0, 0));
        // The parent is what two of the cases act on: switching it off or destroying it has to
        // take the child renderer out as well.
        gone.Transform.SetParent(parent.Transform);
        _host.StepFrame();
        // Reading the list here matters: it has been built with both renderers in it, so the cases
        // test removal from a list in use, not just a first build.
        Assert.Equal(2, Engine.RenderList.Count);

        switch (how)
        {
            case "disabled": gone.Enabled = false; break;
            case "inactive": gone.SceneObject.SetActive(false); break;
            case "inactive parent": parent.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(gone); break;
            case "destroyed object": EngineObject.DestroyImmediate(parent); break;
        }
        _host.StepFrames(2);

        Assert.Equal(1, Engine.RenderList.Count);
        Assert.Equal(Color.White, Engine.RenderList.Items[0].Color);
        // Both renderers are white, so the position is what tells them apart: Kept is at the
        // origin, Gone at x = 1.
        Assert.Equal(Vector3.Zero, Engine.RenderList.Items[0].World.Translation);
    }

    [Fact]
    public void ReenabledRendererComesBack()
    {
        AddCamera();
        var renderer = AddRenderer("Box", Vector3.Zero);
        renderer.Enabled = false;
        _host.StepFrame();
        Assert.Equal(0, Engine.RenderList.Count);

        renderer.Enabled = true;
        _host.StepFrame();
        Assert.Equal(1, Engine.RenderList.Count);
    }

    [Fact]
    public void ItemCarriesTheWorldMatrixThroughParents()
    {
        AddCamera(position: new Vector3(0, 0, -30));
        var parent = new SceneObject("Parent", Engine);
        parent.Transform.Position = new Vector3(2, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = AddRenderer("Child", Vector3.Zero);
        // With worldPositionStays false the child takes on the parent's turn and scale instead of
        // having its local values adjusted to cancel them out.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        _host.StepFrame();

        var item = Engine.RenderList.Items[0];
        Assert.Equal(child.Transform.LocalToWorld, item.World);
        // Turned 90° about Y, forward becomes right: local (0,0,1) scaled by 2 lands at x = 2 + 2.
        var origin = Vector3.Transform(Vector3.Zero, item.World);
        Assert.Equal(4f, origin.X, 4);
        Assert.Equal(0f, origin.Z, 4);
        // Depth is measured along the view direction, not as a straight line. From z = -30 to z =
        // 0 that is 30, while the distance to (4, 0, 0) would be about 30.27 and fail.
        Assert.Equal(30f, item.Depth, 3);
    }

    /// <summary>
    /// The rows give the rules in turn: the greatest depth wins; the main camera tag beats depth;
    /// among tagged cameras depth decides again; a disabled camera is passed over, even if it has
    /// the greater depth or the tag; and on equal depth the camera added first wins.
    /// </summary>
    public static TheoryData<string, (string Name, float Depth, string? Tag, bool Enabled)[]> CameraCases => new()
    {
        { "B", new[] { ("A", 0f, (string?)null, true), ("B", 5f, null, true), ("C", 1f, null, true) } },
        { "A", new[] { ("A", 0f, (string?)Camera.MainCameraTag, true), ("B", 5f, null, true) } },
        { "C", new[] { ("A", 0f, (string?)Camera.MainCameraTag, true), ("C", 2f, Camera.MainCameraTag, true) } },
        { "A", new[] { ("A", 0f, (string?)null, true), ("B", 5f, null, false) } },
        { "B", new[] { ("A", 0f, (string?)Camera.MainCameraTag, false), ("B", -3f, null, true) } },
        { "A", new[] { ("A", 1f, (string?)null, true), ("B", 1f, null, true) } },
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void DrawsThroughTheMainCamera(string expected, (string Name, float Depth, string? Tag, bool Enabled)[] cameras)
    {
        var z = -10f;
        foreach (var (name, depth, tag, enabled) in cameras)
        {
            // Counting z down gives each camera its own place (-10, -11, -12), so comparing
            // positions at the end shows which one the list really used.
            var camera = AddCamera(name, new Vector3(0, 0, z--), depth, tag);
            camera.Enabled = enabled;
        }

        _host.StepFrame();

        Assert.Equal(expected, Engine.MainCamera?.Name);
        Assert.Same(Engine.MainCamera, Camera.Main);
        Assert.Equal(Engine.MainCamera!.Transform.Position, Engine.RenderList.Camera.Position);
    }

    [Fact]
    public void WithoutACameraNothingIsDrawn()
    {
        AddRenderer("Box", Vector3.Zero);
        _host.StepFrame();
        Assert.False(Engine.RenderList.HasCamera);
        // The enabled box is not listed either: a missing camera gives an empty list, not an
        // unculled one.
        Assert.Equal(0, Engine.RenderList.Count);
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// The camera is at z = -10 with its far plane 100 away, so the plane lies at z = 90. The box
    /// at 90.5 has its centre past it but still reaches it and is kept, which shows that culling
    /// goes by bounds and not by centres. The last row is in plain view and is left out by its
    /// layer alone.
    /// </summary>
    public static TheoryData<string, Vector3, int, bool> CullCases => new()
    {
        { "in front", new Vector3(0, 0, 5), 0, true },
        { "behind", new Vector3(0, 0, -15), 0, false },
        { "beyond far", new Vector3(0, 0, 200), 0, false },
        { "straddling far", new Vector3(0, 0, 90.5f), 0, true },
        { "far right", new Vector3(40, 0, 0), 0, false },
        { "far above", new Vector3(0, 40, 0), 0, false },
        { "edge of view", new Vector3(3.5f, 0, 0), 0, true },
        { "layer not drawn", new Vector3(0, 0, 5), 3, false },
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void LeavesOutWhatTheCameraCannotSee(string what, Vector3 position, int layer, bool drawn)
    {
        // The label only names the case in the test output; the discard counts as a use of the
        // parameter.
        _ = what;
        var camera = AddCamera();
        camera.FarClipPlane = 100f;
        // Sets every bit but bit 3, so layer 0 is drawn and layer 3 is not.
        camera.CullingMask = ~(1 << 3);
        var renderer = AddRenderer("Box", position);
        renderer.SceneObject.Layer = layer;

        _host.StepFrame();

        Assert.Equal(drawn ? 1 : 0, Engine.RenderList.Count);
        // An item left out for its layer counts as culled just like one outside the view.
        Assert.Equal(drawn ? 0 : 1, Engine.RenderList.CulledCount);
    }

    [Fact]
    public void SeeThroughItemsFollowOpaqueOnesFarthestFirst()
    {
        // With the camera at the origin looking along +Z, an item's depth equals its z, so the
        // expected depths can be read off the positions below.
        AddCamera(position: Vector3.Zero);
        // The near glass is added before the far one, so keeping the order of creation would give
        // 5 then 10 and fail; the list has to sort to 10 then 5.
        AddRenderer("Near glass", new Vector3(0, 0, 5), color: new Color(1, 0, 0, 0.5f));
        AddRenderer("Wall", new Vector3(0, 0, 20));
        AddRenderer("Far glass", new Vector3(0, 0, 10), color: new Color(0, 0, 1, 0.5f));
        AddRenderer("Floor", new Vector3(0, -2, 3));

        _host.StepFrame();

        var list = Engine.RenderList;
        Assert.Equal(4, list.Count);
        Assert.Equal(2, list.OpaqueCount);
        Assert.All(list.Items[..2].ToArray(), i => Assert.False(i.IsTransparent));
        Assert.Equal(10f, list.Items[2].Depth, 4);
        Assert.Equal(5f, list.Items[3].Depth, 4);
    }

    [Fact]
    public void ItemsDrawnOnTopComeLastFarthestFirstWhateverTheyAre()
    {
        AddCamera(position: Vector3.Zero);
        // Opaque, while the far badge is see-through and the label is text: the part on top mixes
        // kinds and is sorted by depth alone.
        AddRenderer("Near badge", new Vector3(0, 1, 6)).DrawOnTop = true;
        AddRenderer("Wall", new Vector3(0, 0, 4));
        AddRenderer("Glass", new Vector3(0, 0, 3), color: new Color(1, 0, 0, 0.5f));
        AddRenderer("Far badge", new Vector3(0, 1, 9), color: new Color(0, 0, 1, 0.5f)).DrawOnTop = true;
        AddRenderer("Floor", new Vector3(0, -2, 3));
        var label = new SceneObject("Count", Engine).AddComponent<TextLabel>();
        label.Transform.Position = new Vector3(0, 1, 5.9f);
        label.Text = "12";
        label.DrawOnTop = true;

        _host.StepFrame();

        var list = Engine.RenderList;
        Assert.Equal(6, list.Count);
        // Wall and Floor only. Near badge has an opaque colour too, but items on top are not
        // counted here. Glass then takes index 2, so the part on top starts at 3.
        Assert.Equal(2, list.OpaqueCount);
        Assert.Equal(3, list.OnTopStart);
        Assert.All(list.Items[..2].ToArray(), i => Assert.False(i.OnTop || i.IsTransparent));
        Assert.True(list.Items[2].IsTransparent && !list.Items[2].OnTop);
        Assert.All(list.Items[3..].ToArray(), i => Assert.True(i.OnTop));
        Assert.Equal([9f, 6f, 5.9f], list.Items[3..].ToArray().Select(i => MathF.Round(i.Depth, 2)));
        Assert.Equal(RenderItemKind.Label, list.Items[^1].Kind);
    }

    [Fact]
    public void WithNothingOnTopTheListEndsWithTheSeeThroughItems()
    {
        AddCamera(position: Vector3.Zero);
        AddRenderer("Wall", new Vector3(0, 0, 4));
        AddRenderer("Glass", new Vector3(0, 0, 3), color: new Color(1, 0, 0, 0.5f));

        _host.StepFrame();

        // With no item on top the start equals the count, here 2, so slicing from OnTopStart gives
        // an empty range without a special case.
        Assert.Equal(Engine.RenderList.Count, Engine.RenderList.OnTopStart);
        Assert.Equal(1, Engine.RenderList.OpaqueCount);
    }

    [Fact]
    public void CarriesTheLightAndTheAmbient()
    {
        AddCamera();
        var first = new SceneObject("Sun", Engine).AddComponent<DirectionalLight>();
        first.Transform.EulerAngles = new Vector3(90, 0, 0);
        first.Color = Color.Yellow;
        first.Intensity = 2f;
        var second = new SceneObject("Fill", Engine).AddComponent<DirectionalLight>();
        Engine.RenderSettings.AmbientColor = new Color(0.5f, 0.5f, 1f);
        Engine.RenderSettings.AmbientIntensity = 0.5f;

        _host.StepFrame();
        // This same object is checked again after later frames without asking the engine for it,
        // so the list is refilled in place. Code that holds on to it sees its content change.
        var list = Engine.RenderList;
        Assert.True(list.HasLight);
        // No sun is set yet, and of the two enabled lights the one added first is used.
        Assert.Equal(Color.Yellow, list.Light.Color);
        Assert.Equal(2f, list.Light.Intensity);
        // Pitched down 90°: the light shines straight down.
        Assert.Equal(-1f, list.Light.Direction.Y, 4);
        // The ambient is the colour times the intensity: 0.5 × 0.5 = 0.25 for red and green, 1 ×
        // 0.5 = 0.5 for blue.
        Assert.Equal(new Color(0.25f, 0.25f, 0.5f), list.Ambient);

        Engine.RenderSettings.Sun = second;
        _host.StepFrame();
        // The second light is not turned, so it shines along +Z. The first points straight down
        // with Z near 0, so a Z of 1 proves that the chosen sun replaced it.
        Assert.Equal(1f, list.Light.Direction.Z, 4);

        first.Enabled = false;
        // The second light is still set as the sun, so this also shows that a disabled sun is not
        // used.
        second.Enabled = false;
        _host.StepFrame();
        Assert.False(list.HasLight);
    }

    [Fact]
    public void BuildingTheListAllocatesNothingOnceWarm()
    {
        AddCamera(position: new Vector3(0, 5, -60));
        new SceneObject("Sun", Engine).AddComponent<DirectionalLight>();
        var meshes = Enum.GetValues<PrimitiveMesh>();
        // Lays out 30 rows of 20, x from -10 to 9 and z from 0 to 29. Every seventh item is
        // see-through, 86 in all, and the meshes take turns, so both kinds of item and all the
        // shapes occur.
        for (var i = 0; i < 600; i++)
        {
            var color = i % 7 == 0 ? new Color(1, 1, 1, 0.5f) : Color.Grey;
            AddRenderer("R" + i, new Vector3(i % 20 - 10, 0, i / 20), meshes[i % meshes.Length], color);
        }
        _host.StepFrames(5);

        var allocated = Allocations.SteadyBytes(() => _host.StepFrames(30));

        Assert.True(Engine.RenderList.Count > 500);
        Assert.Equal(0, allocated);
    }
}
