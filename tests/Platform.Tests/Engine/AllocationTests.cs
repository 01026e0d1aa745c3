/*
 * Checks that a running scene settles into frames that allocate no managed memory. Two hundred
 * moving objects, ten of them also running an endless coroutine, share an engine whose five frame
 * events each have a listener, and the bytes are measured only after some warm-up frames.
 */
using System.Collections;

namespace Platform.Tests;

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

        /// <summary>
        /// Reading the position after the update has moved the object puts both the write and the
        /// read of a transform on the measured path.
        /// </summary>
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
            // Every twentieth object gets a coroutine, which makes ten.
            if (i % 20 == 0)
            {
                o.AddComponent<Ticker>();
            }
        }
        // Outside listeners on every frame event: raising them allocates nothing either.
        var raised = 0;
        t.Engine.FrameBegan += () => raised++;
        t.Engine.FixedStep += _ => raised++;
        t.Engine.LateFrame += () => raised++;
        t.Engine.Rendering += () => raised++;
        t.Engine.FrameEnded += () => raised++;
        // These frames run start hooks, begin the coroutines and take other first-time costs
        // before the measuring.
        t.Host.StepFrames(10);
        Assert.Equal(0, Allocations.SteadyBytes(() => t.Host.StepFrames(200)));
        // Ten warm-up frames and three measured rounds of 200 make 610 frames. Each raises five
        // events once, 3050 in all, which also shows one fixed step per frame.
        Assert.Equal((10 + 3 * 200) * 5, raised);
    }
}
