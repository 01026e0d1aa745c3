/*
 * Measures the frame rate and turns it into text once per late update, then shows that text by one
 * of several routes. OnCreate builds the tracker, the GUI style and the number format, which the
 * later callbacks need. OnLateUpdate advances the tracker, refreshes the shared text and pushes it
 * into a text element if one is selected and assigned. OnGui draws the same text itself, but only
 * in ONGUI mode.
 */
using System.Globalization;
using System.Numerics;

namespace VelmoEngine;

/// <summary>A frame-rate read-out: drawn by the GUI at an anchor of the screen, or written into a text element.</summary>
public class DebugFPSDisplay : Component
{
    public const float FPS_MEASURE_PERIOD_DEFAULT = 0.5f;
    public const int FPS_DECIMAL_PLACES_DEFAULT = 0;
    public const TextAnchor FPS_ONGUI_TEXT_POS_DEFAULT = TextAnchor.UpperCenter;
    public const int FPS_ONGUI_FONT_SIZE_DEFAULT = 40;
    public static readonly Color FPS_ONGUI_TEXT_COLOUR_DEFAULT = Color.White;

    /// <summary>Where the number is shown.</summary>
    public enum EDisplayType
    {
        /// <summary>
        /// Matches no output route, yet the rate is still measured and the text still updated.
        /// </summary>
        NULL = 0,
        ONGUI = 1,
        UITEXT = 2,
        TEXT_3D = 3,
        TEXT_UI = 4,
    }

    /// <summary>Anchor points as fractions of the screen from the top left, by anchor.</summary>
    public static readonly Vector2[] _sOnGuiTextPosNorm =
    [
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
        new(0f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f),
        new(0f, 1f), new(0.5f, 1f), new(1f, 1f),
    ];

    /// <summary>
    /// Read once, when OnCreate builds the tracker; a later change does not reach that tracker.
    /// </summary>
    public float _measurePeriod = FPS_MEASURE_PERIOD_DEFAULT;
    public int _decimalPlaces = FPS_DECIMAL_PLACES_DEFAULT;
    public EDisplayType _displayType = EDisplayType.ONGUI;
    public TextAnchor _onGuiTextPos = FPS_ONGUI_TEXT_POS_DEFAULT;
    /// <summary>
    /// Added to the anchor's fraction before scaling, so it is in screen fractions, not pixels.
    /// </summary>
    public Vector2 _onGuiTextPosAdjustNorm;
    public int _onGuiFontSize = FPS_ONGUI_FONT_SIZE_DEFAULT;
    public Color _onGuiTextColour = FPS_ONGUI_TEXT_COLOUR_DEFAULT;
    public Text? _uiTextElement;
    public TextLabel? _text3D;
    public Text? _textUi;

    private FrameRateTracker? _tracker;
    private GuiStyle? _style;
    private string _format = "F0";
    // The texts of the rates shown so far, so a steady rate allocates nothing.
    private readonly Dictionary<int, string> _texts = new();
    private string _text = "";

    /// <summary>The rate as last measured.</summary>
    public float _pCurrentFps => _tracker?._pCurrentFps ?? 0f;

    /// <summary>The text shown now.</summary>
    public string _pText => _text;

    protected override void OnCreate()
    {
        base.OnCreate();
        _tracker = new FrameRateTracker(_measurePeriod);
        _tracker.Reset();
        _style = new GuiStyle(_onGuiFontSize, _onGuiTextColour, _onGuiTextPos);
        // The clamp keeps the format between F0 and F6: -1 gives F0 and 9 gives F6.
        _format = "F" + Math.Clamp(_decimalPlaces, 0, 6).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_tracker == null)
        {
            return;
        }
        _tracker.Update();
        var fps = _tracker._pCurrentFps;
        // Scales by the shown decimals so that rates differing only beyond them share a cache
        // entry: at one decimal, 59.94 becomes 599.4 and then key 599.
        var key = (int)MathF.Round(fps * MathF.Pow(10f, Math.Clamp(_decimalPlaces, 0, 6)));
        if (!_texts.TryGetValue(key, out var text))
        {
            text = fps.ToString(_format, CultureInfo.InvariantCulture);
            // Bounds the cache; once it is full, new rates are still formatted and shown, just not
            // stored.
            if (_texts.Count < 4096)
            {
                _texts[key] = text;
            }
        }
        _text = text;
        switch (_displayType)
        {
            case EDisplayType.UITEXT when _uiTextElement != null:
                _uiTextElement.Value = text;
                break;
            case EDisplayType.TEXT_3D when _text3D != null:
                _text3D.Text = text;
                break;
            case EDisplayType.TEXT_UI when _textUi != null:
                _textUi.Value = text;
                break;
        }
    }

    protected override void OnGui()
    {
        base.OnGui();
        var engine = Engine;
        if (_displayType != EDisplayType.ONGUI || engine == null || _style == null || _text.Length == 0)
        {
            return;
        }
        // Copied on each draw so that changes to the public fields show at once.
        _style.Size = _onGuiFontSize;
        _style.Color = _onGuiTextColour;
        _style.Anchor = _onGuiTextPos;
        // The anchor's numeric value is the index, so the table order must match the enum. A
        // fraction of (0.5, 0) adjusted by (0, 0.1) lands at (960, 108) on a 1920 by 1080 screen.
        var anchor = _sOnGuiTextPosNorm[(int)_onGuiTextPos] + _onGuiTextPosAdjustNorm;
        var at = new Vector2(anchor.X * engine.Screen.Width, anchor.Y * engine.Screen.Height);
        var gui = engine.Gui;
        // Saved and put back after the label, so later GUI drawing keeps its own layer.
        var layer = gui.Layer;
        gui.Layer = GuiLayer.Overlay;
        engine.Widgets.Label(new Rect(at.X, at.Y, 0f, 0f), _text, _style);
        gui.Layer = layer;
    }
}
