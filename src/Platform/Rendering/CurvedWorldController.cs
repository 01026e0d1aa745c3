namespace Platform.Rendering;

/// <summary>
/// Bends the drawn world sideways towards the horizon (see <see cref="CurvedWorld"/>). While enabled it sets the bend
/// of every frame's render list; with several enabled, the first one enabled counts.
/// </summary>
public sealed class CurvedWorldController : Component
{
    private float _horizontalBendSize;
    private float _scale = CurvedWorld.DefaultScale;

    /// <summary>Sideways shift in units at <see cref="Scale"/> units ahead of the camera; negative bends to the left.</summary>
    public float HorizontalBendSize
    {
        get => _horizontalBendSize;
        set => _horizontalBendSize = float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The bend size must be a finite number of units.");
    }

    /// <summary>Distance ahead at which the shift equals the bend size; above 0.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The bend scale must be a distance above 0.");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.RenderRegistry.Add(this);
    }

    protected override void OnDisable()
    {
        Engine?.RenderRegistry.Remove(this);
        base.OnDisable();
    }
}
