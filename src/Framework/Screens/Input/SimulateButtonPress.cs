namespace VelmoEngine;

/// <summary>
/// Presses a UI button from code: at once through its click event, or as a tap the UI event system sees over two
/// frames, which clicks the button only through the normal path (interactable, on top, input not blocked).
/// </summary>
public static class SimulateButtonPress
{
    /// <summary>Tag that starts the class's log lines.</summary>
    public const string LOG_TAG = "[SimulateButtonPress] ";

    /// <summary>The finger the simulated tap uses.</summary>
    public const int FINGER_ID = 1;

    /// <summary>Runs the button's click event directly.</summary>
    public static void SimulateButtonPressSuccess(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick.Invoke();
    }

    /// <summary>
    /// Makes the UI read a finger going down at the centre of <paramref name="button"/> and, at its next read, lifting
    /// there. Needs an <see cref="OverridableInput"/>.
    /// </summary>
    public static void SimulateButtonPressAttempt(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var input = OverridableInput._pInstance;
        if (input == null || input.IsDestroyed)
        {
            Log.Error(LOG_TAG + "Cannot simulate button press without OverridableInput");
            return;
        }
        var touch = new Touch
        {
            FingerId = FINGER_ID,
            Position = RectTransform.Of(button.SceneObject).ScreenRect.Center,
            Phase = TouchPhase.Began,
            TapCount = 0,
        };
        var calls = 0;
        input._pGetTouchCountOverride = static () => 1;
        input._pGetTouchOverride = _ =>
        {
            calls++;
            if (calls == 2)
            {
                input._pGetTouchCountOverride = null;
                input._pGetTouchOverride = null;
                touch.Phase = TouchPhase.Ended;
            }
            return touch;
        };
    }
}
