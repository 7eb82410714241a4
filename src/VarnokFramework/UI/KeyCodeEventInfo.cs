namespace VarnokFramework.UI;

/// <summary>The argument of one back-key event: whether anybody handled it.</summary>
public sealed class KeyCodeEventInfo
{
    private bool m_IsProcess;

    public void Process() => m_IsProcess = true;

    public bool IsProcess() => m_IsProcess;

    public void Reset() => m_IsProcess = false;
}
