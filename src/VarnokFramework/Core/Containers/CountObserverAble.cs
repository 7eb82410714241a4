namespace VarnokFramework.Core.Containers;

/// <summary>Something whose count a diagnostic can watch.</summary>
public interface CountObserverAble
{
    int currentCount { get; }
}
