using Engine.Diagnostics;
using Engine.Frame;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// Loads scene files: templates whose root object is a container and whose children become the
/// scene's roots. Loading one destroys every root not marked to survive scene loads (at the end
/// of the frame) and places the new roots after the survivors. A scene is found by name in the
/// loaded archives (entries of kind "scene") first, then among the built-in resources.
/// </summary>
public sealed class SceneLoader : IWorldService
{
    private World? m_world;

    public static SceneLoader For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<SceneLoader>();
    }

    /// <summary>The name of the scene loaded last, or null.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene's roots were placed, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Attach(World world) => m_world = world;

    /// <summary>Finds the scene file of that name (see the class summary), or null.</summary>
    public Template? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (AssetArchive archive in AssetArchive.AllLoaded.OrderBy(a => a.Name, StringComparer.Ordinal))
        {
            if (archive.Find(name) is { Kind: AssetKind.Scene } entry && archive.LoadAsset<Template>(entry.Name) is { } scene)
            {
                return scene;
            }
        }

        return BuiltinAssets.For(World).Load<Template>(name);
    }

    /// <summary>Replaces the scene with the scene file of that name; false and a log line when there is none.</summary>
    public bool LoadScene(string name)
    {
        Template? scene = Find(name);
        if (scene is null)
        {
            EngineLog.Error($"Scene '{name}' is not in a loaded archive or among the built-in resources.");
            return false;
        }

        LoadScene(name, scene);
        return true;
    }

    /// <summary>Replaces the scene with the roots of <paramref name="scene"/>; the new roots are returned in order.</summary>
    public IReadOnlyList<SceneObject> LoadScene(string name, Template scene)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(scene);
        World.UnloadScene();
        SceneObject container = scene.Instantiate();
        var roots = new List<SceneObject>();
        while (container.Children.Count > 0)
        {
            SceneObject root = container.Children[0];
            root.SetParent(null);
            roots.Add(root);
        }

        container.Destroy();
        ActiveScene = name;
        SceneLoaded?.Invoke(name);
        return roots;
    }

    private World World => m_world ?? World.Current;
}
