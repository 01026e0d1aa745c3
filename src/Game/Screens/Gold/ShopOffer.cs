using System.Globalization;
using System.Numerics;

/// <summary>
/// One upgrade on sale in the shop: its level bought out of its top, and a buy button showing the next price, greyed
/// and refusing taps while the gold held is less than that price, or showing "MAX" at the top.
/// </summary>
public sealed class ShopOffer : Component
{
    /// <summary>The level's text; {0} is the level bought, {1} the top.</summary>
    public const string LEVEL_FORMAT = "{0} / {1}";

    /// <summary>The button's text at the top level.</summary>
    public const string MAX_TEXT = "MAX";

    /// <summary>The shortfall's text; {0} is the gold still needed.</summary>
    public const string NEED_FORMAT = "NEED {0} MORE";

    private static readonly Color Greyed = new(0.7f, 0.72f, 0.78f, 1f);
    private static readonly Color GreyedLip = new(0.55f, 0.57f, 0.64f, 1f);
    private static readonly System.Text.CompositeFormat LevelFormat = System.Text.CompositeFormat.Parse(LEVEL_FORMAT);
    private static readonly System.Text.CompositeFormat NeedFormat = System.Text.CompositeFormat.Parse(NEED_FORMAT);

    // Set in the screen.
    internal Shop.EUpgrade _upgrade;
    internal Text? _levelText;
    internal Text? _priceText;
    internal Text? _needText;
    internal Button? _button;
    internal Image? _buttonImage;
    internal Image? _levelFill;

    [NonSerialized] private bool _coloursKnown;
    [NonSerialized] private Color _colour;
    [NonSerialized] private Color _lip;

    /// <summary>The upgrade on offer.</summary>
    public Shop.EUpgrade _pUpgrade => _upgrade;

    /// <summary>The buy button, if any.</summary>
    public Button? _pButton => _button;

    /// <summary>The price text on the button, if any.</summary>
    public Text? _pPriceText => _priceText;

    /// <summary>The level text, if any.</summary>
    public Text? _pLevelText => _levelText;

    /// <summary>Buy button: buys the next level when the gold held pays for it (else nothing changes).</summary>
    public void OnBtnBuyPressed()
    {
        ScreenBaseProject.DoButtonFeedback();
        Shop.TryBuy(_upgrade);
        // A purchase refreshes every offer through the shop's event; a refusal shows this one as it stands.
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>Shows the level bought, the next price and whether it can be paid.</summary>
    public void Refresh()
    {
        if (!_coloursKnown && EngineObject.Exists(_buttonImage))
        {
            _coloursKnown = true;
            _colour = _buttonImage!.Color;
            _lip = _buttonImage.ShadowColor;
        }
        var level = Shop.GetLevel(_upgrade);
        var top = Shop.MaxLevel(_upgrade);
        var price = Shop.NextPrice(_upgrade);
        var gold = Shop._pGold;
        var affordable = price is { } p && gold >= p;
        if (EngineObject.Exists(_levelText))
        {
            _levelText!.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, level, top);
        }
        if (EngineObject.Exists(_levelFill))
        {
            var fill = RectTransform.Of(_levelFill!.SceneObject);
            fill.AnchorMax = new Vector2((float)level / top, fill.AnchorMax.Y);
        }
        if (EngineObject.Exists(_priceText))
        {
            _priceText!.Value = price is { } cost ? NumberText.Of(cost) : MAX_TEXT;
        }
        if (EngineObject.Exists(_needText))
        {
            var short_ = price is { } cost && !affordable ? cost - gold : 0;
            _needText!.SceneObject.SetActive(short_ > 0);
            _needText.Value = short_ > 0 ? string.Format(CultureInfo.InvariantCulture, NeedFormat, short_) : "";
        }
        if (EngineObject.Exists(_button))
        {
            _button!.Interactable = affordable;
        }
        if (_coloursKnown)
        {
            _buttonImage!.Color = affordable ? _colour : Greyed;
            _buttonImage.ShadowColor = affordable ? _lip : GreyedLip;
        }
    }
}
