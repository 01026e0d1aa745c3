namespace VelmoEngine;

/// <summary>A widget that animates a screen in and out: it says whether it starts on its own, how long it takes (negative when unknown) and whether its tween-out holds the next screen back.</summary>
public interface IScreenTweener
{
    /// <summary>Whether the widget tweens in when its screen is shown.</summary>
    bool _pIsAutoTweenIn { get; }

    /// <summary>Whether the widget tweens out when its screen exits.</summary>
    bool _pIsAutoTweenOut { get; }

    /// <summary>Seconds the tween-in takes; negative when unknown (the widget then ends the tween itself).</summary>
    float _pAutoTweenInDuration { get; }

    /// <summary>Seconds the tween-out takes; negative when unknown (the widget then ends the tween itself).</summary>
    float _pAutoTweenOutDuration { get; }

    /// <summary>Whether the next screen waits for this widget's tween-out.</summary>
    bool _pIsAutoTweenOutBlocking { get; }

    /// <summary>Whether the widget is tweening in now.</summary>
    bool _pIsTweeningIn { get; }

    /// <summary>Whether the widget is tweening out now.</summary>
    bool _pIsTweeningOut { get; }

    /// <summary>Starts the tween-in.</summary>
    void BeginAutoTweenIn();

    /// <summary>Starts the tween-out.</summary>
    void BeginAutoTweenOut();

    /// <summary>Jumps a running tween to its end.</summary>
    void ForceEndTween();
}
