using System.Globalization;

/// <summary>The front end's totals: the gold held and the level PLAY starts, refreshed when shown and after each purchase.</summary>
public sealed class FrontEndTotals : Component
{
    /// <summary>The level's text; {0} is the level's number from 1.</summary>
    public const string LEVEL_FORMAT = "LEVEL {0}";

    private static readonly System.Text.CompositeFormat LevelFormat = System.Text.CompositeFormat.Parse(LEVEL_FORMAT);

    // Set in the screen.
    internal Text? _goldText;
    internal Text? _levelText;
    internal Pop? _goldPop;

    [NonSerialized] private Action<Shop.EUpgrade>? _onPurchase;

    /// <summary>The gold text, if any.</summary>
    public Text? _pGoldText => _goldText;

    /// <summary>The level text, if any.</summary>
    public Text? _pLevelText => _levelText;

    protected override void OnEnable()
    {
        base.OnEnable();
        _onPurchase ??= _ =>
        {
            Refresh();
            if (EngineObject.Exists(_goldPop))
            {
                _goldPop!.Play();
            }
        };
        Shop._OnPurchase += _onPurchase;
        Refresh();
    }

    protected override void OnDisable()
    {
        Shop._OnPurchase -= _onPurchase;
        base.OnDisable();
    }

    /// <summary>Shows the stored gold and the level PLAY starts.</summary>
    public void Refresh()
    {
        if (EngineObject.Exists(_goldText))
        {
            _goldText!.Value = NumberText.Of(Shop._pGold);
        }
        if (EngineObject.Exists(_levelText))
        {
            _levelText!.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, LevelController.PlayableLevelIndex() + 1);
        }
    }
}
