/*
 * Exposes a reference count together with the calls that raise and lower it.
 */
namespace VarnokFramework;

public interface IRefCounter
{
    int refCount { get; }

    void AddRef();

    void SubRef();
}
