/*
 * Tests the evaluation of compiled animation curves on plain numbers, without an engine. Compile
 * turns time and value pairs into a ClipCurve and then into a CompiledCurve, which the tests
 * sample with Evaluate. They check the values at and outside the keys, the shape between keys for
 * each interpolation, the slope across a loop's wrap, and slopes given explicitly on a key.
 */
namespace Platform.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// The time of the last key serves as the curve's length, so keys must be passed in ascending
    /// order and there must be at least one.
    /// </summary>
    private static CompiledCurve Compile(CurveInterpolation interpolation, bool loop, params (float Time, float Value)[] keys)
    {
        var curve = new ClipCurve { Member = "Alpha", Interpolation = interpolation };
        foreach (var (time, value) in keys)
        {
            curve.Keys.Add(new Keyframe(time, value));
        }
        return new CompiledCurve(curve, loop, keys[^1].Time);
    }

    [Theory]
    [InlineData(CurveInterpolation.Smooth)]
    [InlineData(CurveInterpolation.Linear)]
    [InlineData(CurveInterpolation.Step)]
    public void EveryInterpolationPassesThroughItsKeysAndHoldsTheEnds(CurveInterpolation interpolation)
    {
        // The first key lies at 0.5, so sampling at 0 tests the stretch before it, which holds 2;
        // sampling at 9 tests the stretch after the last key, which holds 4.
        var curve = Compile(interpolation, false, (0.5f, 2), (1, 5), (2, -1), (3, 4));

        Assert.Equal(2f, curve.Evaluate(0));
        Assert.Equal(2f, curve.Evaluate(0.5f));
        Assert.Equal(5f, curve.Evaluate(1), 5);
        Assert.Equal(-1f, curve.Evaluate(2), 5);
        Assert.Equal(4f, curve.Evaluate(3));
        Assert.Equal(4f, curve.Evaluate(9));
    }

    [Fact]
    public void LinearAndStepCurvesMoveAsTheirNamesSay()
    {
        Assert.Equal(3.5f, Compile(CurveInterpolation.Linear, false, (0, 2), (1, 5)).Evaluate(0.5f), 5);
        Assert.Equal(2f, Compile(CurveInterpolation.Step, false, (0, 2), (1, 5)).Evaluate(0.99f));
    }

    [Fact]
    public void SmoothCurvesEaseIntoTheirPeaksWithoutOvershootingThem()
    {
        var curve = Compile(CurveInterpolation.Smooth, false, (0, 0), (1, 10), (2, 0));
        var previous = 0f;
        for (var t = 0.01f; t <= 1f; t += 0.01f)
        {
            var v = curve.Evaluate(t);
            // Each sample may not fall below the previous one nor exceed the peak of 10; the 1e-4
            // only absorbs rounding.
            Assert.InRange(v, previous - 1e-4f, 10f + 1e-4f);
            previous = v;
        }
        // Flat at the peak: a small step either side barely moves.
        Assert.InRange(10 - curve.Evaluate(0.98f), 0f, 0.05f);
        // Between rising keys the slope carries through (no stop at the middle key).
        var rising = Compile(CurveInterpolation.Smooth, false, (0, 0), (1, 1), (2, 2));
        // These keys lie on a line of slope 1, so 0.1 s should add about 0.1. A curve that
        // flattened at the middle key would rise far less.
        Assert.InRange(rising.Evaluate(1.05f) - rising.Evaluate(0.95f), 0.08f, 0.12f);
    }

    [Fact]
    public void ALoopingCurveRunsSmoothlyAcrossItsWrap()
    {
        var curve = Compile(CurveInterpolation.Smooth, true, (0, 0), (0.25f, 1), (0.75f, -1), (1, 0));
        var justBefore = curve.Evaluate(0.99f);
        var justAfter = curve.Evaluate(0.01f);
        // Rising through 0 on both sides of the wrap, at the same pace.
        Assert.True(justBefore < 0 && justAfter > 0);
        Assert.Equal(-justBefore, justAfter, 3);
    }

    [Fact]
    public void GivenSlopesAreKept()
    {
        var curve = new ClipCurve { Member = "Alpha" };
        // The last argument is the slope leaving the key. The straight line between the two keys
        // has slope 1, so a measured start above 3.5 can only come from the given 4.
        curve.Keys.Add(new Keyframe(0, 0, 0, 4));
        curve.Keys.Add(new Keyframe(1, 1, 0, 0));
        var compiled = new CompiledCurve(curve, false, 1);
        Assert.True((compiled.Evaluate(0.01f) - compiled.Evaluate(0)) / 0.01f > 3.5f);
    }
}
