using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>
/// A component renamed twice: first written as "Engine.Tests.Templates.Lamp" with a field
/// "_brightness", now a lantern that keeps the name "Tests.Lamp" for good and calls the field "_level".
/// </summary>
[ComponentName("Tests.Lamp")]
[FormerlySerializedAs("Engine.Tests.Templates.Lamp")]
internal sealed class Lantern : Component
{
    [SerializeField]
    [FormerlySerializedAs("_brightness")]
    [FormerlySerializedAs("_power")]
    private int _level;

    [SerializeField]
    private Lantern? _next;

    public int Level
    {
        get => _level;
        set => _level = value;
    }

    public Lantern? Next
    {
        get => _next;
        set => _next = value;
    }
}
