/// <summary>The in-game count of the level's collected gold beside the progress bar's "$": it pops on each gain.</summary>
public sealed class GoldCounter : Component
{
    // Set in the screen.
    internal Text? _text;
    internal Pop? _pop;

    [NonSerialized] private Action<int>? _onGold;
    [NonSerialized] private Action? _onRunning;

    /// <summary>The count shown.</summary>
    public int _pShown { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onGold ??= OnGold;
        _onRunning ??= Refresh;
        CurrencyController._OnCollectedGold += _onGold;
        GameController._OnGameRunning += _onRunning;
        Refresh();
    }

    protected override void OnDisable()
    {
        CurrencyController._OnCollectedGold -= _onGold;
        GameController._OnGameRunning -= _onRunning;
        base.OnDisable();
    }

    /// <summary>Shows the collected gold of the running level (0 without one).</summary>
    private void Refresh() => Show(CurrencyController._pExists ? CurrencyController._pInstance!._pCollectedGold : 0);

    private void OnGold(int total)
    {
        Show(total);
        if (EngineObject.Exists(_pop))
        {
            _pop!.Play();
        }
    }

    private void Show(int gold)
    {
        _pShown = gold;
        if (EngineObject.Exists(_text))
        {
            _text!.Value = NumberText.Of(gold);
        }
    }
}
