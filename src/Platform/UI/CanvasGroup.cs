namespace Platform.UI;

/// <summary>
/// Settings for an element and everything under it: the alpha multiplies down the tree, and input is refused
/// (not interactable) or passes through (not blocking raycasts) for the whole subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1, multiplied with the groups above unless <see cref="IgnoreParentGroups"/>.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether controls in the subtree accept input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the subtree's graphics can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether the groups above are ignored: this group's settings start afresh.</summary>
    public bool IgnoreParentGroups { get; set; }
}
