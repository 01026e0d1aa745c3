/*
 * Checks that steady frames allocate no managed memory in a scene of 200 objects that move on each
 * update, ten of which also run an endless routine.
 */
using System.Collections;

namespace Platform.Tests.Timing;

public class AllocationTests
{
    private sealed class Busy : Component
    {
        private float _angle;

        protected override void OnUpdate()
        {
            _angle += Engine!.Time.DeltaTime;
            Transform.LocalPosition = new System.Numerics.Vector3(_angle, 0, 0);
        }

        protected override void OnLateUpdate() => _ = Transform.Position;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void OnStart() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                // Yielding null hands back no new object, so the iterator itself adds nothing per
                // frame.
                yield return null;
            }
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var t = new TestHost();
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("Busy " + i, t.Engine);
            o.AddComponent<Busy>();
            if (i % 20 == 0)
            {
                o.AddComponent<Ticker>();
            }
        }
        // Start-up work, such as OnStart creating the iterators, allocates and must be over before
        // counting begins.
        t.Host.StepFrames(10);
        // The counter covers the current thread only, so the frames have to run on the thread that
        // reads it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.StepFrames(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
