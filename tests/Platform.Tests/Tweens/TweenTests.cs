/*
 * Runs tweens on a stepped host and checks where their targets stand after a given time, how they
 * end and what happens to their handles. A test starts a tween through Tweens, moves time on with
 * Run or StepFrames, and then reads the transform, the handle or the log. xUnit builds a new
 * instance for each test case, so no tween or time scale carries over, and Dispose closes the
 * host. Durations are mostly binary fractions so that they make whole frames of 1/64 s.
 */
using System.Numerics;

namespace Platform.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    // Steps of 1/64 s add up exactly, so tweens end on the frame their duration says.
    private readonly TestHost _test = new(step: 1f / 64f);

    private Engine Engine => _test.Engine;

    private TweenSystem Tweens => Engine.Tweens;

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Turns seconds into whole frames, 0.125 s being 8. This is unscaled time: under a time scale
    /// of 0.5 the tweens advance by only half of it.
    /// </summary>
    private void Run(float seconds) => _test.Host.StepFrames((int)MathF.Round(seconds * 64f));

    private Transform NewTransform(Vector3 position)
    {
        var obj = new SceneObject("Target", Engine);
        obj.Transform.LocalPosition = position;
        return obj.Transform;
    }

    [Theory]
    [InlineData(Axis.X, 0.5f, 3f)]
    [InlineData(Axis.Y, 1f, -2f)]
    [InlineData(Axis.Z, 0.25f, 10f)]
    [InlineData(Axis.X, 0.125f, -1f)]
    public void YoyoReachesItsEndAfterOneDurationAndItsStartAfterTwo(Axis axis, float duration, float to)
    {
        var start = new Vector3(1f, 2f, 3f);
        var t = NewTransform(start);
        var tween = Tweens.YoyoLocal(t, axis, to, duration);
        float Coordinate() => axis switch { Axis.X => t.LocalPosition.X, Axis.Y => t.LocalPosition.Y, _ => t.LocalPosition.Z };
        var from = axis switch { Axis.X => start.X, Axis.Y => start.Y, _ => start.Z };

        // In the first case X goes from 1 to 3 in 0.5 s: 16 frames bring it to 2, 32 to 3 and 64
        // back to 1. The halfway value holds because the easing is symmetric about its middle.
        Run(duration / 2f);
        Assert.Equal((from + to) / 2f, Coordinate(), 3);
        Run(duration / 2f);
        Assert.Equal(to, Coordinate(), 3);
        Run(duration);
        Assert.Equal(from, Coordinate(), 3);
        Run(duration * 2f);
        Assert.Equal(from, Coordinate(), 3);
        // The other coordinates stay free, and the motion goes on for ever.
        Assert.Equal(start.X + start.Y + start.Z - from, t.LocalPosition.X + t.LocalPosition.Y + t.LocalPosition.Z - Coordinate(), 4);
        Assert.True(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void UnscaledTweensRunWhileTimeIsStopped(bool unscaled, float expected)
    {
        var t = NewTransform(Vector3.Zero);
        Engine.Time.TimeScale = 0f;
        // SetUnscaled comes after the tween is started but before any frame, so it decides which
        // clock the tween follows from its first step.
        Tweens.Move(t, new Vector3(5f, 0f, 0f), 0.5f, Ease.Linear).SetUnscaled(unscaled);
        Run(0.5f);
        Assert.Equal(expected, t.Position.X, 4);
    }

    [Fact]
    public void ScaledTweensFollowTheTimeScale()
    {
        var t = NewTransform(Vector3.Zero);
        Engine.Time.TimeScale = 0.5f;
        Tweens.Move(t, new Vector3(4f, 0f, 0f), 1f, Ease.Linear);
        Run(1f);
        // 64 frames at half speed are 0.5 s of scaled time, half the duration, so the linear move
        // is at half of 4.
        Assert.Equal(2f, t.Position.X, 3);
    }

    [Fact]
    public void DestroyedTargetStopsItsTweenAtOnceWithoutBeingTouched()
    {
        var t = NewTransform(Vector3.Zero);
        var owner = new SceneObject("Owner", Engine);
        var writes = 0;
        var completed = false;
        Tweens.YoyoLocal(t, Axis.X, 2f, 0.3f);
        // This tween has no transform to follow; the last argument ties its life to the owner
        // object instead.
        Tweens.Float(0f, 1f, 1f, _ => writes++, owner).OnComplete(() => completed = true);
        _test.Host.StepFrames(3);
        Assert.Equal(2, Tweens.ActiveCount);
        var writesBefore = writes;

        EngineObject.DestroyImmediate(t.SceneObject);
        EngineObject.DestroyImmediate(owner);
        // 200 frames are over 3 s, longer than both durations, so a tween that had survived would
        // have written or completed by now.
        _test.Host.StepFrames(200);

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(writesBefore, writes);
        Assert.False(completed);
        // An empty log shows that the tweens end quietly, not through a caught error on a
        // destroyed object.
        Assert.Empty(_test.LogSink.Entries);
    }

    [Fact]
    public void MoveEndsOnItsTargetAndCompletesOnce()
    {
        var t = NewTransform(new Vector3(1f, 1f, 1f));
        var completions = 0;
        var tween = Tweens.Move(t, new Vector3(3f, -1f, 7f), 0.25f).OnComplete(() => completions++);
        Run(0.125f);
        Assert.True(tween.IsActive);
        Assert.NotEqual(new Vector3(3f, -1f, 7f), t.Position);
        Run(0.125f);
        // Compared exactly: the last step has to write the end value itself, not one that is
        // merely close.
        Assert.Equal(new Vector3(3f, -1f, 7f), t.Position);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillingStopsWithOrWithoutTheEnd()
    {
        var a = NewTransform(Vector3.Zero);
        var b = NewTransform(Vector3.Zero);
        var completions = new List<string>();
        var ta = Tweens.Move(a, Vector3.One, 1f).OnComplete(() => completions.Add("a"));
        var tb = Tweens.Move(b, Vector3.One, 1f).OnComplete(() => completions.Add("b"));
        _test.Host.StepFrames(5);
        var aStopped = a.Position;

        Assert.True(ta.Kill());
        // Completing on a kill puts the target on its end value and calls the completion, while
        // the plain kill above leaves it where it stood and calls nothing.
        Assert.True(tb.Kill(complete: true));
        _test.Host.StepFrames(5);

        Assert.Equal(aStopped, a.Position);
        Assert.Equal(Vector3.One, b.Position);
        Assert.Equal(new[] { "b" }, completions);
        // The result says whether there was something to stop, so a second kill on the same handle
        // gives false.
        Assert.False(ta.Kill());
    }

    [Fact]
    public void KillByTargetStopsEveryTweenOfThatTransform()
    {
        var a = NewTransform(Vector3.Zero);
        var other = NewTransform(Vector3.Zero);
        Tweens.Move(a, Vector3.One, 1f);
        Tweens.Scale(a, new Vector3(2f), 1f);
        Tweens.Move(other, Vector3.One, 1f);

        Assert.True(Tweens.IsTweening(a));
        // The count covers tweens of different kinds on the same transform, here the move and the
        // scale.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.ActiveCount);
        // The scene object works as a key too and finds the tween that was started on its
        // transform.
        Assert.Equal(1, Tweens.Kill(other.SceneObject));
    }

    [Fact]
    public void AStaleHandleNeverTouchesTheTweenThatReusedItsRecord()
    {
        var t = NewTransform(Vector3.Zero);
        var old = Tweens.Move(t, Vector3.One, 0.0625f);
        // Twice the duration of 4 frames, so the first tween has ended before the next one is
        // started.
        Run(0.125f);
        var fresh = Tweens.Move(t, new Vector3(9f), 1f);

        Assert.False(old.IsActive);
        Assert.False(old.Kill());
        // Calls through the old handle must do nothing. Had the delay of 5 s reached the new
        // tween, it would still be at the start after the 1 s below.
        old.SetEase(Ease.InBounce).SetDelay(5f);
        Assert.True(fresh.IsActive);
        Run(1f);
        Assert.Equal(new Vector3(9f), t.Position);
    }

    [Fact]
    public void DelayHoldsTheStart()
    {
        var t = NewTransform(Vector3.Zero);
        Tweens.Move(t, new Vector3(1f, 0f, 0f), 0.5f, Ease.Linear).SetDelay(0.5f);
        Run(0.5f);
        Assert.Equal(0f, t.Position.X);
        Run(0.25f);
        // The 0.25 s since the delay ran out are half of the 0.5 s duration, so the delay is not
        // counted as progress.
        Assert.Equal(0.5f, t.Position.X, 4);
    }

    [Fact]
    public void ACompletionCanStartTheNextTween()
    {
        var t = NewTransform(Vector3.Zero);
        Tweens.Move(t, new Vector3(1f, 0f, 0f), 0.125f, Ease.Linear)
            .OnComplete(() => Tweens.Move(t, new Vector3(1f, 1f, 0f), 0.125f, Ease.Linear));
        Run(0.125f);
        // The second tween starts inside this frame but does not move in it, or Y would already be
        // 0.125. Its 8 frames count from the next one.
        Assert.Equal(new Vector3(1f, 0f, 0f), t.Position);
        Run(0.125f);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.Position);
    }

    [Fact]
    public void AFailingSetterIsLoggedAndStopped()
    {
        var calls = 0;
        Tweens.Float(0f, 1f, 1f, _ =>
        {
            calls++;
            throw new InvalidOperationException("broken target");
        });
        _test.Host.StepFrames(10);
        // One call in ten frames: the tween is dropped at the first exception, so a broken target
        // cannot fill the log frame after frame.
        Assert.Equal(1, calls);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.True(_test.LogSink.Contains("broken target", LogLevel.Error));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadDurationsAreRefused(float duration)
    {
        var t = NewTransform(Vector3.Zero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Move(t, Vector3.One, duration));
        Assert.Contains("duration", e.Message);
        // A yoyo also refuses a duration of zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.YoyoLocal(t, Axis.X, 1f, 0f));
    }

    [Fact]
    public void StartingOnADestroyedObjectIsRefused()
    {
        var t = NewTransform(Vector3.Zero);
        EngineObject.DestroyImmediate(t.SceneObject);
        var e = Assert.Throws<ArgumentException>(() => Tweens.Move(t, Vector3.One, 1f));
        Assert.Contains("destroyed", e.Message);
    }

    [Fact]
    public void SteadyFramesOfStartingRunningAndEndingTweensAllocateNothing()
    {
        var transforms = new Transform[40];
        for (var i = 0; i < transforms.Length; i++)
        {
            transforms[i] = NewTransform(new Vector3(i, 0f, 0f));
            Tweens.YoyoLocal(transforms[i], Axis.Y, 2f, 0.4f);
        }
        // One delegate is shared by all cycles, so that the test itself does not allocate a new
        // one per tween.
        Action done = () => { };
        void Cycle()
        {
            for (var i = 0; i < 10; i++)
            {
                // 0.02 s is a little over one frame, so these ten tweens end within the five
                // frames that follow and their places are free for the next cycle.
                Tweens.Move(transforms[i], new Vector3(i, 5f, 0f), 0.02f).OnComplete(done);
            }
            _test.Host.StepFrames(5);
        }
        // Lets internal storage reach its working size and code paths be compiled before the
        // measurement.
        for (var i = 0; i < 5; i++)
        {
            Cycle();
        }

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                Cycle();
            }
        }));
    }
}
