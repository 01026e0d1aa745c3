using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A horizontal bar showing a value from 0 to 1: its fill element spans from the left to the value, its optional
/// handle sits at the value. When interactable, pressing or dragging on it sets the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    /// <summary>The fill element; its anchors are set to span 0 to the value across its parent.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>An optional handle; its anchors are set to the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The value, 0 to 1; setting it moves the fill and raises <see cref="ValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value)
            {
                return;
            }
            _value = v;
            Place();
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<float>? ValueChanged;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    protected override void OnCreate()
    {
        base.OnCreate();
        Place();
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        var engine = Engine;
        if (!IsInteractable || engine == null)
        {
            return;
        }
        var area = FillRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? RectTransform;
        if (!UiSystem.ScreenPointToLocalPointInRectangle(area, eventData.Position, out var local))
        {
            return;
        }
        var r = area.LocalRect;
        if (r.Width > 0f)
        {
            Value = (local.X - r.X) / r.Width;
        }
    }

    private void Place()
    {
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(_value, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(_value, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(_value, HandleRect.AnchorMax.Y);
        }
    }
}
