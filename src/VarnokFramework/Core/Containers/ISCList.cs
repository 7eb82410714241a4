/*
 * Offers its elements to a visitor object or a delegate.
 */
namespace VarnokFramework.Core.Containers;

public interface ISCList<T>
{
    void Accept(IListVisitor<T> visitor);

    void Accept(ListVisitorDelegate<T> visitor);
}
