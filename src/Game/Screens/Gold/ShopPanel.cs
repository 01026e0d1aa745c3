/// <summary>The front end's shop: a card over the screen with the gold held and one <see cref="ShopOffer"/> per upgrade.</summary>
public sealed class ShopPanel : Component
{
    // Set in the screen.
    internal ShopOffer?[] _offers = [];
    internal Text? _goldText;

    [NonSerialized] private Action<Shop.EUpgrade>? _onPurchase;

    /// <summary>The offers on the card.</summary>
    public IReadOnlyList<ShopOffer?> _pOffers => _offers;

    /// <summary>The gold held, as the card shows it.</summary>
    public Text? _pGoldText => _goldText;

    /// <summary>Shop button of the front end: opens the card.</summary>
    public void OnBtnShopPressed()
    {
        SetShown(true);
        ScreenBaseProject.DoButtonFeedback();
    }

    /// <summary>Close button of the card.</summary>
    public void OnBtnCloseShopPressed()
    {
        SetShown(false);
        ScreenBaseProject.DoButtonFeedback();
    }

    /// <summary>Opens or closes the card.</summary>
    public void SetShown(bool shown) => SceneObject.SetActive(shown);

    /// <summary>The offer of <paramref name="upgrade"/>, if the card has one.</summary>
    public ShopOffer? OfferOf(Shop.EUpgrade upgrade)
    {
        foreach (var offer in _offers)
        {
            if (EngineObject.Exists(offer) && offer!._pUpgrade == upgrade)
            {
                return offer;
            }
        }
        return null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onPurchase ??= _ => Refresh();
        Shop._OnPurchase += _onPurchase;
        Refresh();
    }

    protected override void OnDisable()
    {
        Shop._OnPurchase -= _onPurchase;
        base.OnDisable();
    }

    private void Refresh()
    {
        if (EngineObject.Exists(_goldText))
        {
            _goldText!.Value = NumberText.Of(Shop._pGold);
        }
        foreach (var offer in _offers)
        {
            if (EngineObject.Exists(offer))
            {
                offer!.Refresh();
            }
        }
    }
}
