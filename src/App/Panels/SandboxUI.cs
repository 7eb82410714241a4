namespace App.Panels;

/// <summary>The sample panel kinds of the panels sandbox.</summary>
public enum SandboxUI
{
    SamplePanel = 300000,
    SampleDialog = 300001,

    /// <summary>A dependent panel; it reuses the sample panel's template.</summary>
    SampleDepend = 300002,
}
