using Engine.InputSystem;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a shared log as "name:event", with ":Right" (and so on) for a button other than the left.</summary>
internal sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log { get; set; } = [];

    /// <summary>Run after an enter is logged, for a test whose widget changes the scene there.</summary>
    public Action? Entered { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Log.Add(Name + ":down" + Of(eventData));

    public void OnPointerUp(PointerEventData eventData) => Log.Add(Name + ":up" + Of(eventData));

    public void OnPointerClick(PointerEventData eventData) => Log.Add(Name + ":click" + Of(eventData));

    public void OnPointerEnter(PointerEventData eventData)
    {
        Log.Add(Name + ":enter");
        Entered?.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData) => Log.Add(Name + ":exit");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add(Name + ":begin");

    public void OnDrag(PointerEventData eventData) => Log.Add(Name + ":drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add(Name + ":end");

    public void OnScroll(PointerEventData eventData) => Log.Add(Name + ":scroll");

    private static string Of(PointerEventData e) => e.Button == PointerButton.Left ? "" : ":" + e.Button;
}
