using System.Numerics;

namespace Platform.Controls;

/// <summary>
/// An on-screen joystick. Where the primary pointer (touch 0, or mouse button 0) goes down its base appears; the knob
/// follows the pointer, held within the base's radius, and the axes read how far it is off centre (-1 to 1). The
/// keyboard's Left/Right arrows and the player's steering keys (<see cref="InputBindings"/>, A/D unless changed) drive the horizontal axis too, as a drag would: a held key pushes the knob out
/// over <see cref="KeyPushSeconds"/>, easing in, and letting go brings it back over <see cref="KeyReturnSeconds"/>,
/// so a tap steers a little and a hold steers fully. A gamepad's D-pad steers as those keys do, and its left stick
/// adds its lean at once, as a drag does. Disabled, it reads 0 and draws nothing; with
/// <see cref="ShowVisual"/> off it still reads input but draws nothing. It is found by name with <see cref="Find"/>.
/// </summary>
public sealed class Joystick : Component
{
    private string _registeredName = "";
    private float _baseRadiusFraction = 0.11f;
    private float _keyPushSeconds = 0.45f;
    private float _keyReturnSeconds = 0.2f;
    // Run-time state: a copy of the joystick starts released.
    [NonSerialized] private Vector2 _knobOffset;
    [NonSerialized] private float _keys;
    [NonSerialized] private float _keyKnob;

    /// <summary>The joystick registered under <paramref name="name"/> in the current engine, enabled or not; null if none.</summary>
    public static Joystick? Find(string name) => Engine.Current?.Joysticks.Find(name);

    /// <summary>The name it is found by; empty means its object's name.</summary>
    public string RegisteredName
    {
        get => _registeredName;
        set => _registeredName = value ?? "";
    }

    /// <summary>The name it is registered under: <see cref="RegisteredName"/>, or its object's name.</summary>
    public string LookupName => _registeredName.Length > 0 ? _registeredName : SceneObject.Name;

    /// <summary>Whether it is drawn; input keeps working either way.</summary>
    public bool ShowVisual { get; set; } = true;

    /// <summary>Whether it is drawn at its rest position while no pointer holds it.</summary>
    public bool ShowWhenIdle { get; set; } = true;

    /// <summary>Where it rests, as fractions of the picture's width and height from the top left.</summary>
    public Vector2 RestPosition { get; set; } = new(0.5f, 0.8f);

    /// <summary>Radius of the base as a fraction of the picture's shorter side.</summary>
    public float BaseRadiusFraction
    {
        get => _baseRadiusFraction;
        set => _baseRadiusFraction = value is > 0f and <= 0.5f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The base radius is a fraction above 0 and at most 0.5 of the shorter side.");
    }

    /// <summary>Seconds a held steering key takes to push the knob from the centre to the edge.</summary>
    public float KeyPushSeconds
    {
        get => _keyPushSeconds;
        set => _keyPushSeconds = Seconds(value, nameof(KeyPushSeconds));
    }

    /// <summary>Seconds the knob takes back from the edge to the centre once the steering keys are let go.</summary>
    public float KeyReturnSeconds
    {
        get => _keyReturnSeconds;
        set => _keyReturnSeconds = Seconds(value, nameof(KeyReturnSeconds));
    }

    /// <summary>Whether a steering key (the arrows or the player's steering keys), the gamepad's D-pad left or right, or its stick is held this frame.</summary>
    [field: NonSerialized]
    public bool IsKeySteering { get; private set; }

    /// <summary>Radius of the knob as a fraction of the base's radius.</summary>
    public float KnobRadiusFraction { get; set; } = 0.42f;

    /// <summary>Colour of the base's fill; its ring is drawn more opaque.</summary>
    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.22f);

    /// <summary>Colour of the knob.</summary>
    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.95f);

    /// <summary>The horizontal axis, -1 (left) to 1 (right).</summary>
    [field: NonSerialized]
    public float Horizontal { get; private set; }

    /// <summary>The vertical axis, -1 (down) to 1 (up), from the pointer only.</summary>
    [field: NonSerialized]
    public float Vertical { get; private set; }

    /// <summary>Whether a pointer holds the joystick.</summary>
    [field: NonSerialized]
    public bool IsDragging { get; private set; }

    /// <summary>Centre of the base in pixels from the top left, where the pointer went down.</summary>
    [field: NonSerialized]
    public Vector2 BaseCenter { get; private set; }

    /// <summary>Centre of the knob in pixels from the top left.</summary>
    public Vector2 KnobCenter => BaseCenter + _knobOffset;

    /// <summary>Radius of the base in pixels for the current picture.</summary>
    public float BaseRadius
    {
        get
        {
            var screen = Engine?.Screen;
            return screen == null ? 60f : MathF.Max(1f, Math.Min(screen.Width, screen.Height) * _baseRadiusFraction);
        }
    }

    /// <summary>
    /// Reads this frame's pointer (unless the GUI overlay holds it: a drag then lets go) and keys into the axes;
    /// <paramref name="deltaTime"/> is the frame's real time.
    /// </summary>
    internal void Sample(InputState input, Screen screen, float deltaTime, bool pointerCaptured = false)
    {
        var radius = BaseRadius;
        var found = false;
        foreach (var touch in pointerCaptured ? ReadOnlySpan<Touch>.Empty : input.Touches)
        {
            if (touch.FingerId != InputState.MouseFingerId)
            {
                continue;
            }
            found = true;
            // Input reads pixels from the bottom left; the GUI from the top left.
            var point = new Vector2(touch.Position.X, screen.Height - touch.Position.Y);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release();
            }
            else
            {
                if (!IsDragging || touch.Phase == TouchPhase.Began)
                {
                    IsDragging = true;
                    BaseCenter = point;
                }
                var offset = point - BaseCenter;
                var length = offset.Length();
                _knobOffset = length > radius ? offset * (radius / length) : offset;
            }
            break;
        }
        if (!found && IsDragging)
        {
            Release();
        }
        if (!IsDragging)
        {
            BaseCenter = new Vector2(RestPosition.X * screen.Width, RestPosition.Y * screen.Height);
        }

        var keys = input.Bindings;
        var right = input.GetKey(Key.RightArrow) || input.GetKey(keys.KeyFor(InputAction.SteerRight)) || input.GetGamepadButton(GamepadButton.DpadRight);
        var left = input.GetKey(Key.LeftArrow) || input.GetKey(keys.KeyFor(InputAction.SteerLeft)) || input.GetGamepadButton(GamepadButton.DpadLeft);
        var stick = input.GetGamepadAxis(GamepadAxis.LeftX);
        IsKeySteering = right || left || stick != 0f;
        SteerByKeys((right ? 1f : 0f) - (left ? 1f : 0f), deltaTime);
        var drag = IsDragging ? _knobOffset / radius : Vector2.Zero;
        Horizontal = Math.Clamp(drag.X + _keys + stick, -1f, 1f);
        Vertical = Math.Clamp(-drag.Y, -1f, 1f);
    }

    /// <summary>Moves the keys' knob towards <paramref name="target"/>: out at the push rate, back (and across) at the return rate.</summary>
    private void SteerByKeys(float target, float deltaTime)
    {
        var dt = MathF.Max(deltaTime, 0f);
        if (target != 0f && _keyKnob * target >= 0f)
        {
            _keyKnob = MathX.MoveTowards(_keyKnob, target, dt / _keyPushSeconds);
        }
        else
        {
            _keyKnob = MathX.MoveTowards(_keyKnob, 0f, dt / _keyReturnSeconds);
        }
        // Squared: a short press barely moves the squad, as the first part of a drag does.
        _keys = _keyKnob * MathF.Abs(_keyKnob);
    }

    private static float Seconds(float value, string what) =>
        value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(what, value, $"{what} is a positive number of seconds.");

    protected override void OnCreate()
    {
        base.OnCreate();
        Engine?.Joysticks.Register(this);
    }

    protected override void OnDisable()
    {
        Release();
        Horizontal = 0f;
        Vertical = 0f;
        _keys = 0f;
        _keyKnob = 0f;
        IsKeySteering = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Engine?.Joysticks.Unregister(this);
        base.OnDestroy();
    }

    protected override void OnGui()
    {
        var engine = Engine;
        if (engine == null || !ShowVisual || (!IsDragging && !ShowWhenIdle))
        {
            return;
        }
        var gui = engine.Gui;
        var radius = BaseRadius;
        var centre = BaseCenter;
        var knob = IsDragging ? KnobCenter : centre + new Vector2(_keys * radius, 0f);
        var ring = BaseColor.WithAlpha(Math.Min(1f, BaseColor.A * 2.6f));
        gui.FillCircle(centre, radius, BaseColor);
        gui.StrokeCircle(centre, radius, MathF.Max(2f, radius * 0.07f), ring);
        var knobRadius = radius * KnobRadiusFraction;
        gui.FillCircle(knob + new Vector2(0f, knobRadius * 0.08f), knobRadius * 1.04f, new Color(0f, 0f, 0f, 0.18f));
        gui.FillCircle(knob, knobRadius, KnobColor);
    }

    private void Release()
    {
        IsDragging = false;
        _knobOffset = Vector2.Zero;
    }
}
