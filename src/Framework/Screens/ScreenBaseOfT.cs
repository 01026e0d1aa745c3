namespace VelmoEngine;

/// <summary>A screen type with one registered instance, reached as <see cref="_pInstance"/>.</summary>
public class ScreenBase<TScreenSingleton> : ScreenBase where TScreenSingleton : ScreenBase
{
    static ScreenBase() => StaticStateReset.Register(static () => _pInstance = null);

    /// <summary>The registered screen of this type.</summary>
    public static TScreenSingleton? _pInstance { get; private set; }

    /// <summary>Records this screen as its type's instance.</summary>
    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        _pInstance = this as TScreenSingleton;
    }
}
