namespace VarnokFramework.Core.Containers;

public interface Iteratable<T>
{
    /// <summary>A fresh iterator positioned before the first element.</summary>
    Iterator<T> Iterator();
}
