namespace VelmoEngine;

/// <summary>
/// In low fidelity, when it wakes, gives its object's renderer (and with <see cref="_affectChildren"/> every
/// descendant's, depth first) a cheaper material: a set one, or the look-up table's; only in place of a specific
/// material when one is set. A renderer whose material has no cheaper version keeps it.
/// </summary>
public class LowFidelityMaterialSwap : Component
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[LowFidelityMaterialSwap] ";

    /// <summary>The material to use in low fidelity; none takes the look-up table's (set in the scene).</summary>
    public Material? _lowFiMaterial;

    /// <summary>Only this material is replaced when set (set in the scene).</summary>
    public Material? _specificNormalMaterial;

    /// <summary>Whether every descendant's renderer is swapped too (set in the scene).</summary>
    public bool _affectChildren;

    /// <summary>Swaps once, in low fidelity.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (FidelityFacade._pInstance is { _pIsLowFidelity: true })
        {
            Apply(Transform);
        }
    }

    private void Apply(Transform transform)
    {
        SwapOn(transform.SceneObject);
        if (!_affectChildren)
        {
            return;
        }
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Apply(transform.GetChild(i));
        }
    }

    private void SwapOn(SceneObject obj)
    {
        var renderer = obj.GetComponent<Renderer>();
        var current = renderer?.SharedMaterial;
        if (current == null)
        {
            return;
        }
        if (_specificNormalMaterial != null && !ReferenceEquals(current, _specificNormalMaterial))
        {
            return;
        }
        var replacement = _lowFiMaterial ?? LowFidelityMaterialLookUp._pInstance.GetLowFidelityMaterial(current);
        if (replacement != null)
        {
            renderer!.SharedMaterial = replacement;
        }
    }
}
