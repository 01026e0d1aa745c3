using System.Numerics;

namespace Platform.Gui;

/// <summary>
/// Immediate-mode widgets over the GUI draw list: boxes, labels, buttons and scroll views with bars, laid out anew
/// in every GUI pass from the caller's rectangles (pixels from the top left). Buttons click on a press and release of
/// the primary pointer over them; a scroll view scrolls by its bars, the wheel, or a drag of its content (which
/// cancels the press of a button inside it). Nothing here allocates per pass.
/// </summary>
public sealed class GuiWidgets
{
    /// <summary>Pixels a press must move before it drags a scroll view's content instead of pressing a button.</summary>
    public const float DragThreshold = 8f;

    /// <summary>Pixels one wheel notch scrolls.</summary>
    public const float WheelStep = 48f;

    private const int MaxScrollDepth = 8;

    private readonly GuiDrawList _draw;
    private readonly InputState _input;
    private readonly Screen _screen;
    private readonly ScrollFrame[] _scrolls = new ScrollFrame[MaxScrollDepth];
    private int _scrollDepth;
    private Vector2 _offset;
    private int _nextId;
    private int _activeId = -1;
    private int _dragId = -1;
    private DragKind _dragKind;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartScroll;
    private bool _dragMoved;
    private bool _captureNow;

    internal GuiWidgets(GuiDrawList draw, InputState input, Screen screen)
    {
        _draw = draw;
        _input = input;
        _screen = screen;
    }

    private enum DragKind
    {
        Content,
        VerticalThumb,
        HorizontalThumb,
    }

    private struct ScrollFrame
    {
        public Vector2 Offset;
    }

    /// <summary>The look of boxes, buttons and bars drawn from now on.</summary>
    public GuiSkin Skin { get; set; } = new();

    /// <summary>Multiplies the colour of everything drawn from now on (half alpha draws at half opacity).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The draw list the widgets record into.</summary>
    public GuiDrawList DrawList => _draw;

    /// <summary>Whether the last GUI pass held the pointer: the UI and the joysticks get no pointer while it does.</summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>The primary pointer in GUI pixels (from the top left).</summary>
    public Vector2 Pointer => new(_input.MousePosition.X, _screen.Height - _input.MousePosition.Y);

    /// <summary>Holds the pointer for this pass: until a pass that does not ask again, the UI and joysticks get none.</summary>
    public void CapturePointer() => _captureNow = true;

    /// <summary>Frame step 8, as the GUI pass begins: ids start again.</summary>
    internal void BeginPass()
    {
        _captureNow = false;
        _nextId = 0;
        _scrollDepth = 0;
        _offset = Vector2.Zero;
        Tint = Color.White;
        if (!_input.GetMouseButton(0) && !_input.GetMouseButtonUp(0))
        {
            _activeId = -1;
            _dragId = -1;
        }
    }

    /// <summary>As the GUI pass ends: whether it held the pointer decides what the next frame's UI and joysticks get.</summary>
    internal void EndPass() => PointerCaptured = _captureNow;

    /// <summary>A filled box with an edge.</summary>
    public void Box(Rect rect)
    {
        var r = Place(rect);
        _draw.FillRect(r.X, r.Y, Len(r.Width), Len(r.Height), Tinted(Skin.BoxFill));
        if (Skin.EdgeWidth > 0f)
        {
            _draw.StrokeRect(r.X, r.Y, Len(r.Width), Len(r.Height), Skin.EdgeWidth, Tinted(Skin.BoxEdge));
        }
    }

    /// <summary>A filled rectangle in a colour of the caller's.</summary>
    public void Fill(Rect rect, Color color)
    {
        var r = Place(rect);
        _draw.FillRect(r.X, r.Y, Len(r.Width), Len(r.Height), Tinted(color));
    }

    /// <summary>A text placed in its rectangle by the style's alignment (the rectangle may be of zero size).</summary>
    public void Label(Rect rect, string text, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var r = Place(rect);
        if (style.Font != null)
        {
            var advance = style.Font.Advance(style.Size);
            var width = text.Length * advance;
            var height = style.Font.LineSpacing(style.Size);
            var column = (int)style.Anchor % 3;
            var row = (int)style.Anchor / 3;
            var at = new Vector2(r.X + (r.Width - width) * column * 0.5f, r.Y + (r.Height - height) * row * 0.5f);
            _draw.Text(text, at, style.Size, Tinted(style.Color), style.Font);
            return;
        }
        _draw.Text(text, r.X, r.Y, Len(r.Width), Len(r.Height), style.Size, Tinted(style.Color), style.Anchor);
    }

    /// <summary>A laid-out text in the style's fixed-width font, from its rectangle's top-left corner, spans in their colours.</summary>
    public void Label(Rect rect, GuiText text, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        if (style.Font == null)
        {
            throw new ArgumentException("A laid-out text is drawn in a fixed-width font; give the style one.", nameof(style));
        }
        var r = Place(rect);
        _draw.Text(text, r.Min, style.Size, Tinted(style.Color), style.Font);
    }

    /// <summary>A button with a label; true in the pass its press is released over it.</summary>
    public bool Button(Rect rect, string? text, GuiStyle style, bool enabled = true)
    {
        ArgumentNullException.ThrowIfNull(style);
        var id = _nextId++;
        var r = Place(rect);
        var visible = _draw.IsVisible(r.X, r.Y, r.Width, r.Height);
        var over = visible && enabled && IsPointerIn(r);
        var clicked = false;
        if (over && _input.GetMouseButtonDown(0) && _activeId < 0)
        {
            _activeId = id;
        }
        if (_activeId == id && _input.GetMouseButtonUp(0))
        {
            clicked = over;
            _activeId = -1;
        }
        if (!visible)
        {
            return clicked;
        }
        var fill = !enabled ? Skin.ButtonFill : _activeId == id && over ? Skin.ButtonActive : over ? Skin.ButtonHover : Skin.ButtonFill;
        _draw.FillRoundedRect(r.X, r.Y, Len(r.Width), Len(r.Height), Skin.CornerRadius, Tinted(fill));
        if (Skin.EdgeWidth > 0f)
        {
            _draw.StrokeRoundedRect(r.X, r.Y, Len(r.Width), Len(r.Height), Skin.CornerRadius, Skin.EdgeWidth, Tinted(Skin.ButtonEdge));
        }
        if (!string.IsNullOrEmpty(text))
        {
            _draw.PushClip(r.X, r.Y, Len(r.Width), Len(r.Height));
            var offset = _offset;
            _offset = Vector2.Zero;
            Label(r, text, style);
            _offset = offset;
            _draw.PopClip();
        }
        return clicked;
    }

    /// <summary>
    /// Begins a scroll view: <paramref name="view"/> shows the part of <paramref name="content"/> at
    /// <paramref name="scroll"/>, with a bar on each axis the content overflows (and is allowed). Widgets until
    /// <see cref="EndScrollView"/> are placed in content coordinates and clipped to the view. Returns the scroll
    /// position after this pass's input, clamped to the content.
    /// </summary>
    public Vector2 BeginScrollView(Rect view, Vector2 scroll, Rect content, bool horizontal = true, bool vertical = true)
    {
        if (_scrollDepth == MaxScrollDepth)
        {
            throw new InvalidOperationException($"Scroll views nest at most {MaxScrollDepth} deep.");
        }
        var id = _nextId++;
        var v = Place(view);
        var bar = Skin.VerticalScrollBarWidth;
        var barH = Skin.HorizontalScrollBarHeight;
        var needV = vertical && content.Height > v.Height;
        var needH = horizontal && content.Width > v.Width - (needV ? bar : 0f);
        needV = vertical && content.Height > v.Height - (needH ? barH : 0f);
        var inner = new Rect(v.X, v.Y, MathF.Max(0f, v.Width - (needV ? bar : 0f)), MathF.Max(0f, v.Height - (needH ? barH : 0f)));
        var max = new Vector2(needH ? MathF.Max(0f, content.Width - inner.Width) : 0f, needV ? MathF.Max(0f, content.Height - inner.Height) : 0f);
        var vTrack = new Rect(inner.XMax, v.Y, bar, inner.Height);
        var hTrack = new Rect(v.X, inner.YMax, inner.Width, barH);
        var vThumb = Thumb(vTrack, inner.Height, content.Height, scroll.Y, max.Y, vertical: true);
        var hThumb = Thumb(hTrack, inner.Width, content.Width, scroll.X, max.X, vertical: false);
        var pointer = Pointer;
        var visible = _draw.IsVisible(v.X, v.Y, v.Width, v.Height);

        if (visible && IsPointerIn(v))
        {
            var wheel = _input.MouseScrollDelta;
            if (wheel.Y != 0f && needV)
            {
                scroll.Y -= wheel.Y * WheelStep;
            }
            else if (wheel.Y != 0f && needH)
            {
                scroll.X -= wheel.Y * WheelStep;
            }
            scroll.X -= wheel.X * WheelStep;
            if (_input.GetMouseButtonDown(0) && _dragId < 0)
            {
                if (needV && vTrack.Contains(pointer))
                {
                    StartDrag(id, vThumb.Contains(pointer) ? DragKind.VerticalThumb : DragKind.VerticalThumb, pointer, scroll);
                    if (!vThumb.Contains(pointer))
                    {
                        // A press on the track jumps the thumb's centre there, then drags it.
                        scroll.Y = (pointer.Y - vTrack.Y - vThumb.Height * 0.5f) / MathF.Max(1f, vTrack.Height - vThumb.Height) * max.Y;
                        _dragStartScroll = scroll;
                    }
                }
                else if (needH && hTrack.Contains(pointer))
                {
                    StartDrag(id, DragKind.HorizontalThumb, pointer, scroll);
                    if (!hThumb.Contains(pointer))
                    {
                        scroll.X = (pointer.X - hTrack.X - hThumb.Width * 0.5f) / MathF.Max(1f, hTrack.Width - hThumb.Width) * max.X;
                        _dragStartScroll = scroll;
                    }
                }
                else if (IsPointerIn(inner))
                {
                    StartDrag(id, DragKind.Content, pointer, scroll);
                }
            }
        }
        if (_dragId == id && _input.GetMouseButton(0))
        {
            var moved = pointer - _dragStartPointer;
            switch (_dragKind)
            {
                case DragKind.VerticalThumb:
                    scroll.Y = _dragStartScroll.Y + moved.Y / MathF.Max(1f, vTrack.Height - vThumb.Height) * max.Y;
                    break;
                case DragKind.HorizontalThumb:
                    scroll.X = _dragStartScroll.X + moved.X / MathF.Max(1f, hTrack.Width - hThumb.Width) * max.X;
                    break;
                default:
                    if (!_dragMoved && moved.Length() >= DragThreshold)
                    {
                        _dragMoved = true;
                        _activeId = -1;
                    }
                    if (_dragMoved)
                    {
                        scroll = _dragStartScroll - moved;
                    }
                    break;
            }
        }
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);

        if (visible)
        {
            if (needV)
            {
                vThumb = Thumb(vTrack, inner.Height, content.Height, scroll.Y, max.Y, vertical: true);
                _draw.FillRect(vTrack.X, vTrack.Y, vTrack.Width, vTrack.Height, Tinted(Skin.ScrollTrack));
                _draw.FillRoundedRect(vThumb.X + 2f, vThumb.Y, MathF.Max(0f, vThumb.Width - 4f), vThumb.Height, MathF.Max(0f, vThumb.Width * 0.5f - 2f), Tinted(Skin.ScrollThumb));
            }
            if (needH)
            {
                hThumb = Thumb(hTrack, inner.Width, content.Width, scroll.X, max.X, vertical: false);
                _draw.FillRect(hTrack.X, hTrack.Y, hTrack.Width, hTrack.Height, Tinted(Skin.ScrollTrack));
                _draw.FillRoundedRect(hThumb.X, hThumb.Y + 2f, hThumb.Width, MathF.Max(0f, hThumb.Height - 4f), MathF.Max(0f, hThumb.Height * 0.5f - 2f), Tinted(Skin.ScrollThumb));
            }
        }
        _draw.PushClip(inner.X, inner.Y, inner.Width, inner.Height);
        _scrolls[_scrollDepth++] = new ScrollFrame { Offset = _offset };
        _offset = new Vector2(inner.X - content.X - scroll.X, inner.Y - content.Y - scroll.Y);
        return scroll;
    }

    /// <summary>Ends the innermost scroll view.</summary>
    public void EndScrollView()
    {
        if (_scrollDepth == 0)
        {
            throw new InvalidOperationException("No scroll view is open to end.");
        }
        _offset = _scrolls[--_scrollDepth].Offset;
        _draw.PopClip();
    }

    private void StartDrag(int id, DragKind kind, Vector2 pointer, Vector2 scroll)
    {
        _dragId = id;
        _dragKind = kind;
        _dragStartPointer = pointer;
        _dragStartScroll = scroll;
        _dragMoved = false;
    }

    private static Rect Thumb(Rect track, float shown, float total, float scroll, float max, bool vertical)
    {
        var length = vertical ? track.Height : track.Width;
        var thumb = total <= 0f ? length : MathF.Max(MathF.Min(length, 24f), length * MathF.Min(1f, shown / total));
        var at = max <= 0f ? 0f : (length - thumb) * Math.Clamp(scroll / max, 0f, 1f);
        return vertical
            ? new Rect(track.X, track.Y + at, track.Width, thumb)
            : new Rect(track.X + at, track.Y, thumb, track.Height);
    }

    private bool IsPointerIn(Rect placed)
    {
        var p = Pointer;
        if (!placed.Contains(p))
        {
            return false;
        }
        var clip = _draw.Clip;
        return clip is not { } c || c.Contains(p);
    }

    private Rect Place(Rect rect) => new(rect.X + _offset.X, rect.Y + _offset.Y, rect.Width, rect.Height);

    private static float Len(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private Color Tinted(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);
}
