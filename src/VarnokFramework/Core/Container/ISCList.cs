/*
 * Lets a list be walked by a visitor object or a delegate.
 */
namespace VarnokFramework;

public interface ISCList<T>
{
    void Accept(IListVisitor<T> visitor);

    void Accept(ListVisitorDelegate<T> visitor);
}
