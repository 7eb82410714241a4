namespace VarnokFramework.UI;

/// <summary>How a dialog opens relative to the one already shown.</summary>
public enum DialogShowType
{
    /// <summary>Waits for the shown dialog to close itself first.</summary>
    Normal = 0,

    /// <summary>Accepted and ignored.</summary>
    CanBack = 1,

    /// <summary>Accepted and ignored.</summary>
    Previous = 2,

    /// <summary>Opens at once, over any shown dialog.</summary>
    ShowNew = 3,
}
