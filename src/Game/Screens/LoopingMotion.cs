using System.Numerics;
using VelmoEngine;

/// <summary>
/// Swings a UI element back and forth for ever on the unscaled clock (so it keeps moving while play is paused or a
/// scene loads): a scale swing, a move along an offset and a fade of its graphic, all on one sine wave. It can also
/// pop in from nothing each time it is enabled. Disabling it puts the element back at rest; with the engine's reduced
/// motion it stays at rest and only fades.
/// </summary>
public sealed class LoopingMotion : Component
{
    // Set in the screen.
    internal float _period = 1f;
    internal float _phase;
    internal float _scale;
    internal Vector2 _offset;
    internal float _alpha;
    internal float _popIn;

    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] private Graphic? _graphic;
    [NonSerialized] private bool _restKnown;
    [NonSerialized] private Vector3 _restScale;
    [NonSerialized] private Vector2 _restPosition;
    [NonSerialized] private float _restAlpha;
    [NonSerialized] private double _enabledAt;

    /// <summary>How far through its swing the element is when it is enabled, from 0 to 1.</summary>
    public float _pPhase => _phase;

    protected override void OnEnable()
    {
        if (!_restKnown)
        {
            _restKnown = true;
            _rect = SceneObject.GetComponent<RectTransform>();
            _graphic = SceneObject.GetComponent<Graphic>();
            _restScale = Transform.LocalScale;
            _restPosition = _rect?.AnchoredPosition ?? Vector2.Zero;
            _restAlpha = _graphic?.Color.A ?? 1f;
        }
        _enabledAt = Engine?.Time.UnscaledTimeAsDouble ?? 0d;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        var engine = Engine;
        if (engine != null)
        {
            Apply((float)(engine.Time.UnscaledTimeAsDouble - _enabledAt));
        }
    }

    protected override void OnDisable()
    {
        if (!_restKnown)
        {
            return;
        }
        Transform.LocalScale = _restScale;
        if (_rect != null)
        {
            _rect.AnchoredPosition = _restPosition;
        }
        SetAlpha(_restAlpha);
    }

    /// <summary>Where the wave stands <paramref name="seconds"/> after the element was enabled, from -1 to 1.</summary>
    public float WaveAt(float seconds) =>
        _period > 0f ? MathF.Sin(2f * MathF.PI * ((seconds / _period) + _phase)) : 0f;

    private void Apply(float seconds)
    {
        var wave = WaveAt(seconds);
        // Reduced motion: the element stays at rest and only its fade swings.
        var still = Engine is { ReducedMotion: true };
        var grow = _popIn > 0f && !still ? Easing.Evaluate(Ease.OutBack, seconds / _popIn) : 1f;
        var swing = still ? 0f : wave;
        if (_scale != 0f || _popIn > 0f)
        {
            Transform.LocalScale = _restScale * ((1f + (_scale * swing)) * grow);
        }
        if (_offset != Vector2.Zero && _rect != null)
        {
            _rect.AnchoredPosition = _restPosition + (_offset * swing);
        }
        if (_alpha != 0f)
        {
            // Full at the wave's top, down by the swing at its bottom.
            SetAlpha(_restAlpha * (1f - (_alpha * 0.5f * (1f - wave))));
        }
    }

    private void SetAlpha(float alpha)
    {
        if (_graphic != null && _alpha != 0f)
        {
            var c = _graphic.Color;
            _graphic.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
