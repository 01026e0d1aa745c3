using VelmoEngine;

/// <summary>A game screen type with one registered instance, reached as <see cref="_pInstance"/>.</summary>
public class ScreenBaseProject<T> : ScreenBaseProject where T : ScreenBaseProject
{
    static ScreenBaseProject() => StaticStateReset.Register(static () => _pInstance = null);

    /// <summary>The registered screen of this type.</summary>
    public static T? _pInstance { get; private set; }

    /// <summary>Registers the screen, then records it as its type's instance.</summary>
    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        _pInstance = this as T;
    }
}
