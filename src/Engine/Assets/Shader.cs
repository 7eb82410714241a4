using System.Collections.Concurrent;
using Engine.Drawing;

namespace Engine.Assets;

/// <summary>
/// A drawing effect by name, from which materials are made. The engine knows
/// <see cref="Material.CircleWipe"/>; the window backend draws the effects it knows and draws
/// plainly the ones it does not.
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> s_known = new(StringComparer.Ordinal)
    {
        [Material.CircleWipe] = new Shader(Material.CircleWipe),
    };

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The shader of that name, or null when the engine has none.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_known.GetValueOrDefault(name);
    }

    /// <summary>Makes a shader known by name (an effect a backend adds); the same object for the same name.</summary>
    public static Shader Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return s_known.GetOrAdd(name, static n => new Shader(n));
    }

    /// <summary>A new material with this effect.</summary>
    public Material CreateMaterial() => new(Name);

    public override string ToString() => Name;
}
