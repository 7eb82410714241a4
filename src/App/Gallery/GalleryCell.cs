using Engine.Drawing;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace App.Gallery;

/// <summary>A cell that fills when a held pointer enters it (a tap or a drag), and flashes on the way.</summary>
public sealed class GalleryCell : Behaviour, IPointerEnterHandler
{
    public bool Marked { get; private set; }

    public void OnPointerEnter(PointerEventData eventData)
    {
        Image? image = GetComponent<Image>();
        if (image is null)
        {
            return;
        }

        Marked = !Marked;
        Color target = Marked ? new Color(40, 80, 220) : Color.White;
        image.ColorTo(target, 0.15f).SetEase(Ease.Linear);
    }
}
