namespace Engine.Drawing;

/// <summary>
/// A drawing effect and the named float values it reads, shared by the widgets that use it.
/// The window backend applies the effect; the headless display list just carries it.
/// </summary>
public sealed class Material
{
    /// <summary>Draws only outside a circle around the rectangle's centre whose radius is the "Radius" value.</summary>
    public const string CircleWipe = "CircleWipe";

    /// <summary>The value <see cref="CircleWipe"/> reads: a fraction of the rectangle's longer side.</summary>
    public const string RadiusName = "Radius";

    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);

    public Material(string effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        Effect = effect;
    }

    public string Effect { get; }

    public IReadOnlyDictionary<string, float> Floats => m_floats;

    public float GetFloat(string name) => m_floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_floats.TryGetValue(name, out float old) && old == value)
        {
            return;
        }

        m_floats[name] = value;

        // A material belongs to no one object: the running world redraws.
        Scene.World.CurrentOrNull?.MarkChanged();
    }

    public bool HasFloat(string name) => m_floats.ContainsKey(name);

    public override string ToString() => Effect;
}
