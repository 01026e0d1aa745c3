using System.Numerics;

namespace Platform.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void ARayWithMask512HitsOnlyLayer9()
    {
        using var t = new TestHost();
        var ground = PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // A crate on the default layer stands between the ray's start and the ground.
        PhysicsKit.Box(t.Engine, new Vector3(0, 0.5f, 0), Vector3.One, kinematic: true, name: "Crate");
        var physics = t.Engine.Physics;
        // A mask has one bit per layer, so layer 9 gives 1 << 9 = 512. The lookup by name must
        // reach the same bit.
        Assert.Equal(512, PhysicsLayers.MaskOf(9));
        Assert.Equal(512, physics.Layers.MaskOf("Ground"));

        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, out var hit, 10f, 512));
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        PhysicsKit.Near(Vector3.Zero, hit.Point, 1e-3f, "point");
        PhysicsKit.Near(MathX.Up, hit.Normal, 1e-3f, "normal");
        // The crate is passed because its layer is not in the mask, so the ray runs the full 5
        // units down to y = 0.
        Assert.Equal(5f, hit.Distance, 3);

        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, out hit, 10f));
        Assert.Equal("Crate", hit.Collider.SceneObject.Name);
        // Without a mask the nearest collider wins: the crate's top is at y = 1, hence 5 - 1 = 4.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.NotNull(hit.RigidBody);

        // Too short, or no layer-9 collider below: nothing.
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, 4.9f, 512));
        // The ground reaches only to x = 5, so a ray at x = 20 goes past it.
        Assert.False(physics.Raycast(new Vector3(20, 5, 0), -MathX.Up, 10f, 512));
    }

    [Fact]
    public void TriggersAreHitOnlyWhenAskedAndAColliderHoldingTheOriginIsPassed()
    {
        using var t = new TestHost();
        var zone = PhysicsKit.Ground(t.Engine, new Vector3(0, 2, 0), new Vector3(2, 1, 2), layer: 0, name: "Zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var physics = t.Engine.Physics;
        // The zone spans y 1.5 to 2.5, right in the ray's path, yet by default the ray goes
        // through it to the ground.
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, out var hit, 10f));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, out hit, 10f, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.SceneObject.Name);
        // Starting inside the ground box: it is passed and nothing else lies below.
        Assert.False(physics.Raycast(new Vector3(0, -0.5f, 0), -MathX.Up, 10f));
        // A zero vector has no direction, so the call throws instead of reporting a miss.
        // Assert.Throws wants this exact exception type, not a derived one.
        Assert.Throws<ArgumentException>(() => physics.Raycast(Vector3.Zero, Vector3.Zero, 1f));
    }

    [Fact]
    public void ADisabledOrInactiveColliderIsNotHit()
    {
        using var t = new TestHost();
        var ground = PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var physics = t.Engine.Physics;
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        // No step runs between the switch and the ray, so queries must see enabling, disabling and
        // deactivation at once.
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, 10f));
        ground.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, 10f));
        ground.SetActive(false);
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, 10f));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box, 0.5f)]
    [InlineData(PrimitiveMesh.Sphere, 0.5f)]
    [InlineData(PrimitiveMesh.Capsule, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f)]
    [InlineData(PrimitiveMesh.Plane, 0f)]
    public void AMeshColliderTakesTheShapeOfItsPrimitive(PrimitiveMesh mesh, float top)
    {
        using var t = new TestHost();
        var obj = new SceneObject("Mesh", t.Engine);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        // A changed shape counts from the next step on.
        t.Host.StepFrame();
        // Off the centre, where triangles meet at an edge or corner.
        Assert.True(t.Engine.Physics.Raycast(new Vector3(0.13f, 10, 0.07f), -MathX.Up, out var hit, 20f));
        // Here top is the unscaled height above the centre, doubled by the scale: a capsule gives
        // 10 - 2 × 1 = 8. One decimal leaves room for the sphere, whose surface is about 0.01
        // lower at this off-centre point.
        Assert.Equal(10f - 2f * top, hit.Distance, 1);
        // A ray past the side misses (the plane is 20 wide once scaled).
        var side = mesh == PrimitiveMesh.Plane ? 10.2f : 1.2f;
        // The scaled solids reach 1 unit to the side and the plane 10, so 1.2 and 10.2 lie just
        // outside.
        Assert.False(t.Engine.Physics.Raycast(new Vector3(side, 10, 0), -MathX.Up, 20f));
    }
}

public class MeshRaycastTests
{
    // Two road pieces of the plane mesh (10 × 10 at scale 1, 0.8 × 0.8 here), end to end along z as the track lays them.
    private static SceneObject RoadPiece(Engine engine, float z)
    {
        var piece = new SceneObject("Road " + z.ToString(System.Globalization.CultureInfo.InvariantCulture), engine) { Layer = PhysicsLayers.Ground };
        piece.Transform.Position = new Vector3(0, 0, z);
        piece.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
        piece.AddComponent<MeshCollider>().Mesh = PrimitiveMesh.Plane;
        return piece;
    }

    public static TheoryData<float, float> OnEdges => new()
    {
        { 0f, 4f },       // the seam between the two pieces
        { 0f, 0f },       // the centre of a piece: the plane's shared diagonal and its middle vertex
        { 2f, 2f },       // on the diagonal
        { -4f, 4f },      // the corner shared by both pieces
        { 4f, -4f },      // an outer corner
        { 1.5f, 4f },     // along the seam
        { 4f, 1f },       // the outer side edge
        { 1.234f, 2.71f },  // an ordinary point inside a triangle
    };

    [Theory]
    [MemberData(nameof(OnEdges))]
    public void ARayStraightDownHitsTheRoadOnEveryEdgeAndCornerOfItsTriangles(float x, float z)
    {
        using var t = new TestHost();
        RoadPiece(t.Engine, 0f);
        RoadPiece(t.Engine, 8f);
        t.Host.StepFrame();
        var physics = t.Engine.Physics;

        Assert.True(physics.Raycast(new Vector3(x, 1.5f, z), -MathX.Up, out var hit, 3f, PhysicsLayers.MaskOf(PhysicsLayers.Ground)),
            $"no hit at ({x}, {z})");
        PhysicsKit.Near(new Vector3(x, 0, z), hit.Point, 1e-3f, "point");
        PhysicsKit.Near(MathX.Up, hit.Normal, 1e-3f, "normal");
        Assert.Equal(1.5f, hit.Distance, 3);
        // Beside the road there is nothing to hit, and the road is one-sided: from below it is passed.
        Assert.False(physics.Raycast(new Vector3(x + 9f, 1.5f, z), -MathX.Up, 3f));
        Assert.False(physics.Raycast(new Vector3(x, -1.5f, z), MathX.Up, 3f));
    }
}
