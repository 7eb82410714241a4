namespace VarnokFramework.UI;

/// <summary>An effect that reports how far it has got.</summary>
public interface ITransitionProgress
{
    float GetTransitionProgress();
}
