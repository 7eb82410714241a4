namespace VarnokFramework.Core.Containers;

public interface Iterator<T>
{
    bool HasNext { get; }

    /// <summary>Returns the next element and advances; the empty value of T when nothing is left.</summary>
    T? Next();
}
