using System.Numerics;

/// <summary>
/// The ring drawn round the button that has the D-pad focus, over every screen: it glides to each new button, pulses
/// gently on the unscaled clock, and is hidden while nothing has the focus or the player uses the pointer.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Canvas units the ring stands out from the button on each side.</summary>
    public const float MARGIN = 14f;

    /// <summary>Seconds the ring takes to glide most of the way to a new button.</summary>
    public const float GLIDE_SECONDS = 0.08f;

    // Set in the scene.
    internal RectTransform? _ring;
    internal Image? _image;

    [NonSerialized] private bool _shown;
    [NonSerialized] private bool _placed;
    [NonSerialized] private Rect _target;
    [NonSerialized] private Rect _current;
    [NonSerialized] private Color _rest;
    [NonSerialized] private bool _restKnown;

    /// <summary>Whether the ring is drawn.</summary>
    public bool _pIsShown => _shown;

    /// <summary>Where the ring is going, in screen pixels (Y up): the button's rectangle grown by the margin.</summary>
    public Rect _pTarget => _target;

    /// <summary>The ring's element.</summary>
    public RectTransform? _pRing => _ring;

    /// <summary>Shows the ring round <paramref name="screenRect"/> (pixels, Y up); it glides there unless it was hidden.</summary>
    public void Show(Rect screenRect)
    {
        var k = Scale();
        _target = screenRect.Expand(MARGIN * k);
        if (!_shown || !_placed)
        {
            _current = _target;
            _placed = true;
        }
        _shown = true;
        SetVisible(true);
    }

    /// <summary>Hides the ring; the next show puts it straight on its button.</summary>
    public void Hide()
    {
        _shown = false;
        _placed = false;
        SetVisible(false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SetVisible(false);
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!_shown || _ring == null)
        {
            return;
        }
        var time = Engine!.Time;
        var t = 1f - MathF.Exp(-time.UnscaledDeltaTime * 3f / GLIDE_SECONDS);
        _current = Lerp(_current, _target, t);
        var k = Scale();
        _ring.AnchorMin = _ring.AnchorMax = Vector2.Zero;
        _ring.AnchoredPosition = _current.Center / k;
        _ring.SizeDelta = _current.Size / k;
        if (_image != null)
        {
            if (!_restKnown)
            {
                _rest = _image.OutlineColor;
                _restKnown = true;
            }
            // A slow breath of the ring's brightness.
            var breath = 0.5f + 0.5f * MathF.Sin((float)(time.UnscaledTimeAsDouble * Math.PI * 2.0 / 1.3));
            _image.OutlineColor = new Color(_rest.R, _rest.G, _rest.B, _rest.A * (0.7f + 0.3f * breath));
        }
    }

    private void SetVisible(bool visible)
    {
        if (_ring != null && _ring.SceneObject.ActiveSelf != visible)
        {
            _ring.SceneObject.SetActive(visible);
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    private float Scale()
    {
        var canvas = RectTransform.Of(SceneObject).Canvas;
        return canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
    }

    private static Rect Lerp(Rect a, Rect b, float t) =>
        Rect.MinMax(Vector2.Lerp(a.Min, b.Min, t), Vector2.Lerp(a.Max, b.Max, t));
}
