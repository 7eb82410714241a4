using Engine.Scene;

namespace Engine.Drawing;

/// <summary>A component that draws itself into the display list when its object is active and it is enabled.</summary>
public abstract class Renderer : Behaviour
{
    private bool m_counted;

    /// <summary>
    /// True for a renderer that marks every change of what it draws (the interface's graphics do,
    /// through their properties). While a renderer that does not lives in the world, every frame
    /// that runs draws, since the world cannot tell when its picture changed.
    /// </summary>
    protected virtual bool MarksItsChanges => false;

    public abstract void Draw(DisplayList list);

    /// <summary>Set while the world holds this renderer among those to draw again in place.</summary>
    internal bool RedrawQueued { get; set; }

    /// <summary>
    /// Sets <paramref name="field"/>, which only this renderer's own commands show, and marks the
    /// change when the value is new: when nothing else changed, the next frame writes this
    /// renderer's commands again in place of its old ones instead of drawing the whole list.
    /// </summary>
    protected void SetOwnDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            OwnerWorld?.MarkRedraw(this);
        }
    }

    internal void CountIfUntracked()
    {
        if (!MarksItsChanges && !m_counted)
        {
            m_counted = true;
            SceneObject.World.CountUntrackedRenderer(1);
        }
    }

    internal override void FinishDestroy()
    {
        if (m_counted)
        {
            m_counted = false;
            SceneObject.World.CountUntrackedRenderer(-1);
        }

        base.FinishDestroy();
    }
}
