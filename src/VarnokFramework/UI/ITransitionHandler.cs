namespace VarnokFramework.UI;

/// <summary>The party a transition effect reports to.</summary>
public interface ITransitionHandler
{
    /// <summary>The panel that hosts the effect.</summary>
    AbstractPanel transitionPanel { get; }

    void OnTransitionPrepareFinish();

    void OnTransitionInFinish();

    void OnTransitionOutFinish();
}
