namespace Engine.Templates;

/// <summary>
/// Marks a field that templates set and that copies of an object carry, whatever its access.
/// Unmarked fields keep the value the constructor gave them. The engine's build step registers
/// every marked field of every component type; nothing else is needed.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
