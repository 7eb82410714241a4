/*
 * Links one value to a following node; Next is null until set.
 */
namespace VarnokFramework.Core.Containers;

public sealed class ListNode<T>
{
    public T Data { get; set; } = default!;

    public ListNode<T>? Next { get; set; }
}
