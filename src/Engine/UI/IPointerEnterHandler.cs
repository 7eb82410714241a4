namespace Engine.UI;

/// <summary>Receives the pointer-enter event of the widget it sits on.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
