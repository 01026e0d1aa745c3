/// <summary>A quick swell and settle of an element's scale on the unscaled clock, started again by each <see cref="Play"/>.</summary>
public sealed class Pop : Component
{
    // Set in the screen.
    internal float _size = 0.35f;
    internal float _duration = 0.3f;

    [NonSerialized] private bool _restKnown;
    [NonSerialized] private System.Numerics.Vector3 _restScale;
    [NonSerialized] private double _startedAt = double.NegativeInfinity;

    /// <summary>Whether a pop is under way.</summary>
    public bool _pIsPopping => Engine is { } engine && engine.Time.UnscaledTimeAsDouble - _startedAt < _duration;

    /// <summary>Starts the pop from the element's rest size.</summary>
    public void Play()
    {
        Rest();
        _startedAt = Engine?.Time.UnscaledTimeAsDouble ?? 0d;
    }

    protected override void OnUpdate()
    {
        if (!_restKnown || Engine is not { } engine)
        {
            return;
        }
        var t = (float)(engine.Time.UnscaledTimeAsDouble - _startedAt) / _duration;
        Transform.LocalScale = t is >= 0f and < 1f ? _restScale * (1f + (_size * MathF.Sin(MathF.PI * t))) : _restScale;
    }

    protected override void OnDisable()
    {
        if (_restKnown)
        {
            Transform.LocalScale = _restScale;
        }
        _startedAt = double.NegativeInfinity;
    }

    private void Rest()
    {
        if (!_restKnown)
        {
            _restKnown = true;
            _restScale = Transform.LocalScale;
        }
    }
}
