namespace VarnokFramework.UI;

/// <summary>A panel's answer to the back key.</summary>
[Flags]
public enum BackKeyCodeResult
{
    NONE = 0,

    /// <summary>The panels below do not see the key.</summary>
    BLOCK = 1,

    /// <summary>The key was handled.</summary>
    PROCESS = 2,

    PROCESS_AND_BLOCK = 3,
}
