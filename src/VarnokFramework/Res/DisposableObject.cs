namespace VarnokFramework.Res;

/// <summary>Runs its managed and unmanaged clean-up hooks once on disposal; a finalised object runs only the unmanaged one.</summary>
public abstract class DisposableObject : IDisposable
{
    private bool m_Disposed;

    ~DisposableObject()
    {
        if (!m_Disposed)
        {
            m_Disposed = true;
            DisposeNGC();
        }
    }

    public virtual void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        DisposeGC();
        DisposeNGC();
        m_Disposed = true;
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeGC()
    {
    }

    protected virtual void DisposeNGC()
    {
    }
}
