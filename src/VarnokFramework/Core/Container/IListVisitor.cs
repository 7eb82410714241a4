/*
 * Receives list elements one per Visit call, as an argument to ISCList.Accept.
 */
namespace VarnokFramework;

public interface IListVisitor<T>
{
    void Visit(T data);
}
