namespace VarnokFramework.UI;

/// <summary>
/// What the panel manager needs of a dialog it shows through <see cref="UIMgr.OpenDialogPanel{T}"/>.
/// The game's dialog base implements it on a panel; the framework knows no game type.
/// </summary>
public interface IDialogPanel
{
    /// <summary>Whether the dialog pops in and out with its animation.</summary>
    bool showAnim { get; set; }

    /// <summary>Closes the dialog (with its animation, when it has one).</summary>
    void CloseSelfPanel();

    /// <summary>Adds a one-shot callback run once the dialog has closed.</summary>
    void RegisterCloseAction(Action callback);
}
