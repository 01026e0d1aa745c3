namespace Platform.UI;

/// <summary>
/// What a pointer input module reads the frame's touches from: the engine's input, unless a derived source reports
/// something else. Put one on the module's object and set it as the module's <see cref="PointerInputModule.Input"/>.
/// </summary>
public class UiInput : Component
{
    /// <summary>Touches this frame, as the UI sees them.</summary>
    public virtual int TouchCount => Engine?.Input.TouchCount ?? 0;

    /// <summary>The touch at <paramref name="index"/>, 0 to <see cref="TouchCount"/> - 1, as the UI sees it.</summary>
    public virtual Touch GetTouch(int index) =>
        Engine is { } engine ? engine.Input.GetTouch(index) : throw new InvalidOperationException("The UI input is not in a running engine.");
}
