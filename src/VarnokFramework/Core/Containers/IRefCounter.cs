/*
 * Exposes a reference count with its raising and lowering calls.
 */
namespace VarnokFramework.Core.Containers;

public interface IRefCounter
{
    int refCount { get; }

    void AddRef();

    void SubRef();
}
