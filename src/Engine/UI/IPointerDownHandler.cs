namespace Engine.UI;

/// <summary>Receives the pointer-down event of the widget it sits on.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
