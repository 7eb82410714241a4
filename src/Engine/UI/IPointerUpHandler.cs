namespace Engine.UI;

/// <summary>Receives the pointer-up event of the widget it sits on.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
