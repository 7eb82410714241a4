namespace VarnokFramework.Core.Containers;

/// <summary>A reference count whose owner is told when the last reference goes.</summary>
public class RefCounter : IRefCounter
{
    private int m_RefCount;

    public virtual int refCount => m_RefCount;

    public virtual void AddRef() => m_RefCount++;

    /// <summary>Drops one reference; going from 1 to 0 calls <see cref="OnZeroRef"/>.</summary>
    public virtual void SubRef()
    {
        m_RefCount--;
        if (m_RefCount == 0)
        {
            OnZeroRef();
        }
    }

    public virtual void OnZeroRef()
    {
    }
}
