namespace Engine.UI;

/// <summary>Receives the wheel over the widget it sits on.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
