namespace Engine.UI;

/// <summary>Receives the end of a drag that began on the widget it sits on.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
