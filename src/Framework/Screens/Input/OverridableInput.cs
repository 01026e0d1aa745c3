namespace VelmoEngine;

/// <summary>
/// The UI's input source, whose touch count and touches code can override for a while (a simulated tap): while an
/// override is set the UI sees what it reports instead of the device's touches.
/// </summary>
public class OverridableInput : UiInput
{
    /// <summary>Tag that starts the class's log lines.</summary>
    public const string LOG_TAG = "[OverridableInput] ";

    static OverridableInput() => StaticStateReset.Register(static () => _pInstance = null);

    /// <summary>The first live instance, or null.</summary>
    public static OverridableInput? _pInstance { get; private set; }

    /// <summary>Gives the touch count the UI reads, while set.</summary>
    public Func<int>? _pGetTouchCountOverride { get; set; }

    /// <summary>Gives the touch at an index the UI reads, while set.</summary>
    public Func<int, Touch>? _pGetTouchOverride { get; set; }

    /// <inheritdoc/>
    public override int TouchCount => _pGetTouchCountOverride != null ? _pGetTouchCountOverride() : base.TouchCount;

    /// <inheritdoc/>
    public override Touch GetTouch(int index) => _pGetTouchOverride != null ? _pGetTouchOverride(index) : base.GetTouch(index);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_pInstance == null || _pInstance.IsDestroyed)
        {
            _pInstance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_pInstance, this))
        {
            _pInstance = null;
        }
        base.OnDestroy();
    }
}
