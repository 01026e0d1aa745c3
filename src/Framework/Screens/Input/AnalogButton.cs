namespace VelmoEngine;

/// <summary>
/// An on/off button whose value ramps up and down over time (<see cref="AnalogButtonCore"/>): held by a pointer on
/// its element, or by <see cref="OnPressed"/> and <see cref="OnReleased"/>. While its opposite button is held and it is
/// not, it snaps fully up. In toggle mode each press flips it and a release does nothing.
/// </summary>
public class AnalogButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Tag that starts the class's log lines.</summary>
    public const string LOG_TAG = "[AnalogButton] ";

    // Set in the scene.
    protected internal AnalogButtonParams _params = new();
    protected internal AnalogButton? _oppositeButton;
    protected internal bool _isToggle;

    [NonSerialized] protected AnalogButtonCore _core = new();
    [NonSerialized] protected bool _buttonDown;

    /// <summary>The ramped value.</summary>
    public float _pValue => _core._pValue;

    /// <summary>Whether the button is down (held, or toggled on).</summary>
    public bool _pIsButtonDown => _buttonDown;

    /// <summary>The ramp.</summary>
    public AnalogButtonCore _pCore => _core;

    /// <summary>The button whose hold snaps this one up, or null.</summary>
    public AnalogButton? _pOppositeButton
    {
        get => _oppositeButton;
        set => _oppositeButton = value;
    }

    /// <summary>Whether a press flips the button and a release is ignored.</summary>
    public bool _pIsToggle
    {
        get => _isToggle;
        set => _isToggle = value;
    }

    /// <summary>The ramp settings the core takes on its first frame.</summary>
    public AnalogButtonParams _pParams => _params;

    /// <summary>A press: flips the button in toggle mode, else holds it.</summary>
    public void OnPressed()
    {
        _buttonDown = !_isToggle || !_buttonDown;
        _core.Update(_buttonDown, 0f);
    }

    /// <summary>A release: lets go of the button, unless in toggle mode.</summary>
    public void OnReleased()
    {
        if (_isToggle)
        {
            return;
        }
        _buttonDown = false;
        _core.Update(false, 0f);
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => OnPressed();

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => OnReleased();

    protected override void OnCreate()
    {
        base.OnCreate();
        _core = new AnalogButtonCore();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _core.SetParams(_params);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_oppositeButton != null && !_oppositeButton.IsDestroyed && _oppositeButton._buttonDown && !_buttonDown)
        {
            _core.SetFullyUp();
        }
        _core.Update(_buttonDown, Engine!.Time.DeltaTime);
    }
}
