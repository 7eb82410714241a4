namespace Engine;

/// <summary>A widget that raises <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
[ComponentName("Engine.Button")]
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
