using Platform.Tweens;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>The tweens of this world: moves, fades and back-and-forth motions over time.</summary>
    public TweenSystem Tweens { get; private set; } = null!;

    partial void InitTweens()
    {
        Tweens = new TweenSystem(this);
    }

    /// <summary>Frame step 7: tweens advance after the late per-frame hooks, before the agents and the camera brain.</summary>
    private void AdvanceTweens()
    {
        try
        {
            Tweens.Advance();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
