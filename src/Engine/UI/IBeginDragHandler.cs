namespace Engine.UI;

/// <summary>Receives the start of a drag that began on the widget it sits on.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
