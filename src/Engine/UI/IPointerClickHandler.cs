namespace Engine.UI;

/// <summary>Receives the pointer-click event of the widget it sits on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
