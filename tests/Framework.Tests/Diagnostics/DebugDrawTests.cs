/*
 * Checks the shapes DebugDraw builds by reading the lines and triangles they leave in the engine's
 * DebugLines. Each test starts with a new EngineScope, so counts and indices refer only to what
 * that test drew.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class DebugDrawTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private DebugLines Lines => _scope.Engine.DebugLines;

    /// <summary>
    /// The count is the circumference over the arc length, rounded up, with a floor of 4: 6.283 /
    /// 0.1 gives 63, 6.283 / 1 gives 7, and 6.283 / 100 would give 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 63)]
    [InlineData(1f, 1f, 7)]
    [InlineData(1f, 100f, 4)]
    [InlineData(0.01f, 0.5f, 4)]
    public void ACircleIsAtLeastFourSegments(float radius, float arcLength, int segments)
    {
        Assert.Equal(segments, DebugDraw.CircleSegments(radius, arcLength));
        DebugDraw.DrawCircle(new Vector3(1, 2, 3), radius, arcLength, Color.Red);

        Assert.Equal(segments, Lines.LineCount);
        Assert.Equal(new Vector3(1 + radius, 2, 3), Lines.Lines[0].Start);
        Assert.Equal(Lines.Lines[0].Start, Lines.Lines[^1].End, new VectorTolerance());
    }

    [Fact]
    public void CirclesLieInTheirPlaneAndPointsGoThroughTheFunction()
    {
        DebugDraw.DrawCircleXZ(Vector3.Zero, 2f, 10f, Color.White, p => p + MathX.Up);

        Assert.All(Lines.Lines.ToArray(), l => Assert.Equal(1f, l.Start.Y, 1e-5f));
        // Circumference 12.57 over 10 rounds up to 2, so the floor of 4 applies and the first
        // segment ends a quarter turn on, at (0, 0, 2), which the function lifts to y = 1.
        Assert.Equal(new Vector3(0, 1, 2), Lines.Lines[0].End, new VectorTolerance());
    }

    [Fact]
    public void AnOverrideAppliesToTheNextShapeOnly()
    {
        // The second assignment only logs a warning and the first stays in force: the box's 12
        // edges are overlay lines, and the line after them is not.
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.EditorLines;
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Null;
        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Color.Green);
        DebugDraw.DrawLine(Vector3.Zero, Vector3.UnitX, Color.Blue);

        Assert.True(_scope.Log.Contains("Override draw-line function already set", LogLevel.Warning));
        Assert.Equal(13, Lines.LineCount);
        Assert.All(Lines.Lines[..12].ToArray(), l => Assert.True(l.Overlay));
        Assert.False(Lines.Lines[12].Overlay);
    }

    /// <summary>
    /// Null stands for no override, so the transform still draws its three axes, each in its own
    /// colour.
    /// </summary>
    [Fact]
    public void AnOverrideOfNothingDrawsNothing()
    {
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Null;
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Null;
        DebugDraw.DrawTransform(Vector3.Zero, Quaternion.Identity, Vector3.One);

        Assert.Equal(3, Lines.LineCount);
        Assert.Equal([Color.Red, Color.Green, Color.Blue], Lines.Lines.ToArray().Select(l => l.Color));
        Assert.Equal(new Vector3(0, 2, 0), Lines.Lines[1].End * 2f);
    }

    /// <summary>
    /// The quad gives 2 triangles and 4 edges. The sector's arc of 1.571 over 0.5 rounds up to 4
    /// triangles, edged by 2 radii and 4 arc pieces.
    /// </summary>
    [Fact]
    public void FilledShapesAddTrianglesWithTheirEdgesAndLastOneFrame()
    {
        DebugDraw.DrawQuadImmediate(Vector3.Zero, Vector3.UnitX, Vector3.One, MathX.Up, Color.Red, Color.White);
        DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, 1f, 0f, 90f, Color.Blue, Color.White, arcLength: 0.5f);

        Assert.Equal(2 + 4, Lines.TriangleCount);
        Assert.Equal(4 + 2 + 4, Lines.LineCount);
        _scope.Host.StepFrame();
        Assert.Equal((0, 0), (Lines.LineCount, Lines.TriangleCount));
    }

    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
