/*
 * Lets ISCList.Accept take a method or lambda instead of a visitor object.
 */
namespace VarnokFramework;

public delegate void ListVisitorDelegate<T>(T data);
