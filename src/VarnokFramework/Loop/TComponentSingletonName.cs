namespace VarnokFramework.Loop;

/// <summary>Names the scene object, by its slash-separated path, that carries a component singleton.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class TComponentSingletonName(string absolutePath) : Attribute
{
    public string AbsolutePath { get; } = absolutePath;
}
