/*
 * Receives list elements one per Visit call, for this namespace's ISCList.
 */
namespace VarnokFramework.Core.Containers;

public interface IListVisitor<T>
{
    void Visit(T data);
}
