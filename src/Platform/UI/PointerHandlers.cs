namespace Platform.UI;

/// <summary>A component told when a pointer comes over its element (or a child's).</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer came over the element.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>A component told when a pointer leaves its element.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left the element.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A component told when a pointer goes down on its element.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down on the element.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A component told when a pointer that went down on its element is released (anywhere).</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that went down on the element was released.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A component told of a click: a pointer pressed and released on its element, with no drag between.</summary>
public interface IPointerClickHandler
{
    /// <summary>The element was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A component told when a pointer pressed on its element starts dragging (it moved past the threshold).</summary>
public interface IBeginDragHandler
{
    /// <summary>A drag began.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>A component told each frame a pointer drags it.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved while dragging.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>A component told when a drag of its element ends.</summary>
public interface IEndDragHandler
{
    /// <summary>The drag ended.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>A component told of the scroll wheel over its element.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel turned over the element.</summary>
    void OnScroll(PointerEventData eventData);
}
