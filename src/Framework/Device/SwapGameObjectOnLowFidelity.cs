namespace VelmoEngine;

/// <summary>In low fidelity, when it wakes, switches an object off and its cheaper stand-in on.</summary>
public class SwapGameObjectOnLowFidelity : Component
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[SwapGameObjectOnLowFidelity] ";

    /// <summary>The object shown in normal fidelity (set in the scene).</summary>
    public SceneObject? originalGO;

    /// <summary>The object shown in low fidelity (set in the scene).</summary>
    public SceneObject? lowFiGO;

    /// <summary>Swaps once, in low fidelity.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (FidelityFacade._pInstance is not { _pIsLowFidelity: true })
        {
            return;
        }
        if (LiveReference.IsSet(originalGO))
        {
            originalGO!.SetActive(false);
        }
        if (LiveReference.IsSet(lowFiGO))
        {
            lowFiGO!.SetActive(true);
        }
    }
}
