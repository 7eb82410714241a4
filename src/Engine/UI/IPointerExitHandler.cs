namespace Engine.UI;

/// <summary>Receives the pointer-exit event of the widget it sits on.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
