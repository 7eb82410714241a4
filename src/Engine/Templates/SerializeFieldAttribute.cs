namespace Engine;

/// <summary>
/// Marks a field that templates set and that copies of an object carry, whatever its access.
/// Unmarked fields keep the value the constructor gave them.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
