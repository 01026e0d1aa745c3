using System.Collections;

namespace VelmoEngine;

/// <summary>An <see cref="OnDemandPrefabPool{TPool, TPrefab}"/> that takes every instance back at the end of each frame: visuals drawn for one frame.</summary>
public abstract class DebugRenderPrefabPool<TPool, TPrefab> : OnDemandPrefabPool<TPool, TPrefab>
    where TPool : DebugRenderPrefabPool<TPool, TPrefab>
    where TPrefab : Component
{
    /// <summary>Tag of the fixed messages.</summary>
    public new const string LOG_TAG = "[DebugRenderPrefabPool] ";

    [NonSerialized]
    private WaitInstruction? _waitForEndOfFrame;

    /// <summary>Configures the pool, then keeps its end-of-frame wait.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _waitForEndOfFrame = Wait.EndOfFrame;
    }

    /// <summary>Starts the end-of-frame return of every instance.</summary>
    protected override void OnEnable() => StartRoutine(ReturnAllAtEndOfFrame());

    private IEnumerator ReturnAllAtEndOfFrame()
    {
        while (IsActiveAndEnabled)
        {
            yield return _waitForEndOfFrame ??= Wait.EndOfFrame;
            DestroyAllInstances();
        }
    }
}
