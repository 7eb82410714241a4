namespace VarnokFramework.UI;

/// <summary>A covering effect of a transition: it prepares, covers the screen, and uncovers it.</summary>
public interface ITransitionAction
{
    ITransitionHandler? transitionHandler { get; set; }

    /// <summary>Whether covering and uncovering run together once the next panel is open.</summary>
    bool transitionSameTime { get; }

    void PrepareTransition();

    void TransitionIn(AbstractPanel? prePanel);

    void TransitionOut(AbstractPanel? nextPanel);

    void OnTransitionDestroy();

    void OnNextPanelReady();
}
