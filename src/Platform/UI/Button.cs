namespace Platform.UI;

/// <summary>A control that runs its click event when pressed and released over it; by default it shrinks a little while held.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>A button that shrinks a little while held.</summary>
    public Button() => PressScale = 0.94f;

    /// <summary>What a click does: the calls set in the scene, then listeners added by code.</summary>
    public UiEvent OnClick { get; set; } = new();

    /// <summary>Number of clicks taken so far.</summary>
    public int ClickCount { get; private set; }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable)
        {
            Click();
        }
    }

    /// <summary>Runs the click event as a pointer click would, if the button takes input.</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }
        ClickCount++;
        OnClick.Invoke();
    }
}
