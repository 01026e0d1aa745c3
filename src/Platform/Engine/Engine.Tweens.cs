using Platform.Tweens;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>The tweens of this world: moves, fades and back-and-forth motions over time.</summary>
    public TweenSystem Tweens { get; private set; } = null!;

    partial void InitTweens()
    {
        Tweens = new TweenSystem(this);
        // Tweens advance after the late per-frame hooks, before the camera brain and the drawing.
        LateFrame += Tweens.Advance;
    }
}
