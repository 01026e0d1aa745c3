namespace VelmoEngine;

/// <summary>In low fidelity, when it wakes, disables the listed components, or without any its own object.</summary>
public class DeactivateOnLowFidelity : Component
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[DeactivateOnLowFidelity] ";

    /// <summary>The components to disable; empty switches the whole object off (set in the scene).</summary>
    public Component?[] _components = [];

    /// <summary>Switches off once, in low fidelity.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (FidelityFacade._pInstance is not { _pIsLowFidelity: true })
        {
            return;
        }
        if (_components == null || _components.Length == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        foreach (var component in _components)
        {
            if (LiveReference.IsSet(component))
            {
                component!.Enabled = false;
            }
        }
    }
}
