/*
 * Checks the transform hierarchy: how local position, rotation and scale combine into world
 * values, how reparenting and sibling moves behave, and how angles and look directions convert.
 * Expected values come from hand-worked cases or from matrices and quaternions built separately
 * with System.Numerics. Vectors are compared through Near with a tolerance, because rotations
 * leave small rounding errors. Most tests set a parent's values first, attach a child and then
 * read the child's world values.
 */
using System.Numerics;

namespace Platform.Tests.Objects;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis. A NaN in
    /// either vector fails too, since the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPositionComposesParentRotationScaleAndTranslation()
    {
        using var t = new TestHost();
        var parent = new SceneObject("P", t.Engine);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", t.Engine);
        // With false the child's local rotation and scale stay at identity. Keeping its world
        // placement would instead give it a local turn that cancels the parent's, and the forward
        // check below would fail.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Forward of a parent turned 90° about Y is +X; scaled by 2.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);
        Near(MathX.Up, child.Transform.Up);
        // Moving the parent moves the child.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    /// <summary>
    /// The last row mixes a negative scale and a 90° turn, so mirrored axes and a steep pitch go
    /// through the same formula.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 10f, 20f, 30f, 1f, 1f, 1f)]
    [InlineData(-4f, 0.5f, 8f, -35f, 170f, 5f, 0.5f, 2f, 3f)]
    [InlineData(0f, 0f, 0f, 90f, 0f, 90f, -1f, 1f, 0.25f)]
    public void WorldMatricesAreScaleThenTurnThenMoveOfEveryLevel(float px, float py, float pz, float rx, float ry, float rz, float sx, float sy, float sz)
    {
        using var t = new TestHost();
        var parent = new SceneObject("P", t.Engine);
        // The parent takes the child's numbers in a different order, so one row gives two
        // different levels: the first has the child at (1, 2, 3) and the parent at (3, 1, 2).
        parent.Transform.LocalPosition = new Vector3(pz, px, py);
        parent.Transform.LocalEulerAngles = new Vector3(ry, rz, rx);
        parent.Transform.LocalScale = new Vector3(sz, sx, sy);
        var child = new SceneObject("C", t.Engine);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(px, py, pz);
        child.Transform.LocalEulerAngles = new Vector3(rx, ry, rz);
        child.Transform.LocalScale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
        // scale, then rotation, then translation. For the same reason the child's matrix stands
        // before the parent's below.
        static Matrix4x4 Trs(Transform x) => Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        var expected = Trs(child.Transform) * Trs(parent.Transform);
        var actual = child.Transform.LocalToWorld;
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 4);
            }
        }
    }

    [Fact]
    public void WorldRotationAppliesTheLocalTurnBeforeTheParentTurn()
    {
        using var t = new TestHost();
        var parent = new SceneObject("P", t.Engine);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("C", t.Engine);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Pitched down, then turned right: forward points down, whatever the turn; right is the parent's right.
        Near(-MathX.Up, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);
        // TransformNormal leaves out translation, and the scale here is one, so the result can be
        // compared directly with the unit forward vector.
        var fromMatrix = Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld);
        Near(fromMatrix, child.Transform.Forward);
        // Setting the world rotation gives it back, and the matrix agrees.
        var target = MathX.FromEulerDegrees(new Vector3(20, 30, 40));
        // The parent is still turned by 90°, so storing the target unchanged as the local rotation
        // would give a wrong world direction.
        child.Transform.Rotation = target;
        Near(Vector3.Transform(Vector3.UnitZ, target), child.Transform.Forward);
        Near(Vector3.Transform(Vector3.UnitZ, target), Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld));
    }

    [Fact]
    public void SetParentKeepsWorldPlacementWhenAsked()
    {
        using var t = new TestHost();
        var parent = new SceneObject("P", t.Engine);
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        var child = new SceneObject("C", t.Engine);
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        // Detaching must work out the local values again. Leaving them as they were would move the
        // child, since they were relative to a parent that is shifted and turned.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.Contains(child, t.Engine.ActiveScene.RootObjects);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        using var t = new TestHost();
        var a = new SceneObject("A", t.Engine);
        var b = new SceneObject("B", t.Engine);
        b.Transform.SetParent(a.Transform);
        // A is already above B, so accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// The third row looks almost straight up, where forward nearly lines up with the up axis and
    /// the sideways direction is poorly defined. The last is a diagonal: -3 / √18 is about -0.7071.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 0, 1)]
    [InlineData(10, 0, 0, 1, 0, 0)]
    [InlineData(0, 10, 0.0001f, 0, 1, 0)]
    [InlineData(-3, 0, -3, -0.70710677f, 0, -0.70710677f)]
    public void LookAtPointsForwardAtTheTarget(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestHost();
        var o = new SceneObject("O", t.Engine);
        o.Transform.LookAt(new Vector3(x, y, z));
        Near(new Vector3(fx, fy, fz), o.Transform.Forward, 1e-3f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathX.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathX.FromEulerDegrees(MathX.ToEulerDegrees(q));
        // Compares rotations and not angles, because different angle triples can describe one
        // turn. The absolute value is needed since q and -q are the same rotation, with a dot
        // product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndexMoves()
    {
        using var t = new TestHost();
        var p = new SceneObject("P", t.Engine);
        foreach (var n in new[] { "a", "b", "c" })
        {
            new SceneObject(n, t.Engine).Transform.SetParent(p.Transform);
        }
        // Moves c from index 2 to 0, which pushes a and b back by one and keeps their relative
        // order.
        p.Transform.GetChild(2).SetSiblingIndex(0);
        Assert.Equal("c,a,b", string.Join(",", p.Transform.Children.Select(c => c.SceneObject.Name)));
        Assert.Equal("P/c", p.Transform.GetChild(0).SceneObject.Path);
    }
}
