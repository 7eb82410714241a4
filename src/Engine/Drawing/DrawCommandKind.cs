/*
 * Decides which DrawCommand members count; PopClip undoes the latest PushClip.
 */
namespace Engine.Drawing;

public enum DrawCommandKind
{
    FillRect = 0,
    OutlineRect = 1,
    Sprite = 2,
    Text = 3,
    PushClip = 4,
    PopClip = 5,
}
