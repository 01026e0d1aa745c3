/*
 * Checks that cached world placements are always up to date when read, and that a move leaves
 * unrelated transforms untouched. The tests build small hierarchies, change local values at one
 * level and read world values at another. WorldVersion serves as the sign that a placement has
 * changed.
 */
using System.Numerics;

namespace Platform.Tests.Objects;

/// <summary>World placements are worked out when read, and only for what moved.</summary>
public sealed class TransformCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Transform Make(string name, Transform? parent = null, float x = 0f)
    {
        var obj = new SceneObject(name, _host.Engine);
        // The local values are kept on joining, so x is an offset from the parent, or a world
        // position when there is none.
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        return obj.Transform;
    }

    [Fact]
    public void AMoveChangesTheWorldOfWhatMovedAndWhatHangsBelowItOnly()
    {
        var squad = Make("Squad");
        var member = Make("Member", squad, 1f);
        var arm = Make("Arm", member, 0.5f);
        var other = Make("Other", null, 5f);
        var versions = (arm.WorldVersion, other.WorldVersion);

        // The arm sits 1 + 0.5 = 1.5 along the squad's X axis. Moving the squad to x = 10 and
        // turning it a quarter puts the arm at z = -1.5.
        squad.LocalPosition = new Vector3(10f, 0f, 0f);
        squad.LocalRotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI / 2f);

        // Turned a quarter about Y: local +X points along world -Z.
        Assert.Equal(new Vector3(10f, 0f, -1.5f), Round(arm.Position));
        Assert.Equal(Round(Vector3.Transform(Vector3.UnitZ, squad.Rotation)), Round(arm.Forward));
        Assert.NotEqual(versions.Item1, arm.WorldVersion);
        Assert.Equal(versions.Item2, other.WorldVersion);
        Assert.Equal(new Vector3(5f, 0f, 0f), other.Position);
    }

    [Fact]
    public void ReadsBetweenMovesAlwaysSeeTheLatestPlacement()
    {
        var root = Make("Root");
        var child = Make("Child", root, 1f);
        // Each read fills the cache just before the next change, once to the parent and once to
        // the child itself, so a stale value would show up as a wrong y or x.
        for (var i = 0; i < 5; i++)
        {
            root.LocalPosition = new Vector3(0f, i, 0f);
            Assert.Equal(new Vector3(1f, i, 0f), child.Position);
            child.LocalPosition = new Vector3(2f, 0f, 0f);
            Assert.Equal(new Vector3(2f, i, 0f), child.Position);
            child.LocalPosition = new Vector3(1f, 0f, 0f);
        }
        // Moved under another parent, it takes that parent's place.
        var other = Make("Other", null, 7f);
        child.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector3(8f, 0f, 0f), child.Position);
        // The parent's scale stretches the child's offset but not the parent's own position: 7 + 2
        // × 1 = 9.
        other.LocalScale = new Vector3(2f);
        Assert.Equal(new Vector3(9f, 0f, 0f), child.Position);
    }

    /// <summary>
    /// The sine and cosine of a quarter turn are not exact in floats, so vectors are compared to
    /// four decimals.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
