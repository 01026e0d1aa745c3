using BenchmarkDotNet.Attributes;

namespace SquadRush.Benchmarks;

/// <summary>
/// The animation step for a crowd of the game's characters (the "Character Model" template and its controller):
/// most running at slightly different speeds (two clips blended), some waiting, some cheering, a few cross-fading
/// after an attack. One operation is one frame's animation step; its time is µs per frame, its allocation bytes per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AnimatorBenchmarks
{
    private const float Step = 1f / 60f;

    private HeadlessHost _host = null!;
    private Animator[] _animators = null!;
    private int _frame;

    [Params(50, 200, 500)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
        GameTypes.Register(_host.Engine);
        var template = _host.Engine.Resources.LoadTemplate("Character Model") ?? throw new InvalidOperationException("No Character Model template in the assets.");
        _animators = new Animator[Characters];
        for (var i = 0; i < Characters; i++)
        {
            var model = _host.Engine.Instantiate(template, new System.Numerics.Vector3(i % 20, 0, i / 20), System.Numerics.Quaternion.Identity);
            var animator = model.GetComponent<Animator>()!;
            animator.SetFloat("Speed", 0.1f + 0.04f * (i % 5) / 4f);
            if (i % 10 == 0)
            {
                animator.SetBool("IsWaiting", true);
            }
            else if (i % 10 == 1)
            {
                animator.SetTrigger("Kick");
            }
            _animators[i] = animator;
        }
        _host.StepFrames(120);
    }

    /// <summary>One frame's animation step for every character.</summary>
    [Benchmark]
    public void AnimationStep()
    {
        // A few attacks a frame keep cross-fades and trigger handling in the measured work.
        _frame++;
        _animators[_frame % _animators.Length].SetTrigger("Attack");
        _host.Engine.Animations.Advance(Step, Step);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
