using Engine.InputSystem;
using Engine.Templates;

namespace Engine.UI;

/// <summary>A widget that raises <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
[ComponentName("Engine.Button")]
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Only the left button (the touch) clicks it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
