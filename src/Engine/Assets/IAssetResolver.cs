using System.Numerics;
using Engine.Drawing;

namespace Engine.Assets;

/// <summary>
/// Finds the assets a template or configuration names. An archive's resolver looks in the
/// archive first, then in the archives it depends on, then among the built-in resources.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset of that name as <paramref name="type"/> (a texture, sprite, template, font, clip, text or configuration), or null.</summary>
    object? Find(string name, Type type);

    /// <summary>A sprite of that name with the given slicing borders, or null.</summary>
    Sprite? FindSprite(string name, Vector4 border);
}
