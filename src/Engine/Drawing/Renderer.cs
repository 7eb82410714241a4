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
