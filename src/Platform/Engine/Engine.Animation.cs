namespace Platform;

public sealed partial class Engine
{
    private AnimationSystem? _animations;

    /// <summary>The animators and clip players, advanced once per frame.</summary>
    public AnimationSystem Animations => _animations ??= new AnimationSystem(Log);

    // Frame step 6: animation advances after the routines, before the late per-frame hooks.
    partial void AdvanceAnimation() => _animations?.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
}
