namespace VarnokFramework.Data;

/// <summary>The changed-since-last-save flag of one saved record, with a count of the changes marked.</summary>
public sealed class DataDirtyRecorder
{
    private bool m_IsDirty;
    private int m_Changes;

    public void SetIsDirty(bool dirty)
    {
        m_IsDirty = dirty;
        if (dirty)
        {
            m_Changes++;
        }
    }

    public bool GetIsDirty() => m_IsDirty;

    /// <summary>How often the record was marked dirty: a handler whose write failed waits for the next change to try again.</summary>
    public int GetChangeCount() => m_Changes;
}
