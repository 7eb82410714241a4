namespace Engine.UI;

/// <summary>Receives every pointer move of a drag that began on the widget it sits on.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
