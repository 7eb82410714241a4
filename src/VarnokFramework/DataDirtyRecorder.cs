namespace VarnokFramework;

/// <summary>The changed-since-last-save flag of one saved record.</summary>
public sealed class DataDirtyRecorder
{
    private bool m_IsDirty;

    public void SetIsDirty(bool dirty) => m_IsDirty = dirty;

    public bool GetIsDirty() => m_IsDirty;
}
