namespace VarnokFramework.UI;

/// <summary>One message waiting for, or shown on, a floating card.</summary>
public sealed class FloatMsg
{
    private string m_Message = string.Empty;

    public string message
    {
        get => m_Message;
        set => m_Message = value ?? string.Empty;
    }
}
