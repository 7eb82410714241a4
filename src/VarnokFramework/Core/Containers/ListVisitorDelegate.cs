/*
 * Lets SCLinkedList<T>.Accept pass each element's data to a plain callback.
 */
namespace VarnokFramework.Core.Containers;

public delegate void ListVisitorDelegate<T>(T data);
