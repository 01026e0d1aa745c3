/// <summary>
/// On the persistent UI root: puts the player's stored accessibility settings into the engine as the program starts
/// (<see cref="AccessSettings.Apply"/>), and is the screens' canvas the UI scale applies to.
/// </summary>
public sealed class AccessApplier : Component
{
    private static AccessApplier? _instance;

    static AccessApplier() => VelmoEngine.StaticStateReset.Register(static () => _instance = null);

    /// <summary>The screens' canvas, while an applier is on it.</summary>
    public static Canvas? _pCanvas => _instance != null && !_instance.IsDestroyed ? _instance.GetComponent<Canvas>() : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        _instance = this;
        AccessSettings.Apply();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
        base.OnDestroy();
    }
}
