using System.Reflection;
using Engine.Scene;

namespace VarnokFramework.Loop;

/// <summary>
/// Base of the component singletons. Finds or builds the scene object of each, and keeps the
/// quit flag: once the application quits, singletons that do not exist yet are no longer made.
/// </summary>
public abstract class ComponentSingleton : Behaviour
{
    private static bool m_IsApplicationQuit;
    private static World? s_quitWorld;

    /// <summary>True once the running application has quit.</summary>
    public static bool isApplicationQuit => m_IsApplicationQuit && s_quitWorld == World.CurrentOrNull;

    /// <summary>Finds an active T in the scene or makes one, sets it up, and returns it; null after quit or once no host runs.</summary>
    public static T? CreateComponentSingleton<T>()
        where T : Component, new() => CreateComponentSingleton<T>(null);

    /// <summary>Adds a new T to the scene object at <paramref name="path"/>, building the path as needed.</summary>
    public static T CreateComponentOnSceneObject<T>(string path, bool dontDestroy)
        where T : Component, new()
    {
        SceneObject? host = SceneObjectHelper.FindSceneObject(null, path, true, dontDestroy);
        if (host is null)
        {
            host = new SceneObject("Singleton of " + typeof(T).Name);
            if (dontDestroy)
            {
                host.MarkSurvivesSceneLoad();
            }
        }

        return host.AddComponent<T>();
    }

    internal static T? CreateComponentSingleton<T>(Action<T>? beforeInit)
        where T : Component, new()
    {
        // Callbacks of outside services can still arrive once the host has ended.
        World? world = World.CurrentOrNull;
        if (world is null || isApplicationQuit)
        {
            return null;
        }

        T? component = FindLiveComponent<T>(world);
        if (component is null)
        {
            TComponentSingletonName? named = typeof(T).GetCustomAttribute<TComponentSingletonName>(inherit: true);
            if (named is not null)
            {
                component = CreateComponentOnSceneObject<T>(named.AbsolutePath, true);
            }
        }

        if (component is null)
        {
            var host = new SceneObject("Singleton of " + typeof(T).Name, world);
            host.MarkSurvivesSceneLoad();
            component = host.AddComponent<T>();
        }

        beforeInit?.Invoke(component);
        (component as ISingleton)?.OnSingletonInit();
        return component;
    }

    // A component whose object was destroyed earlier in this frame is still in the scene until the
    // frame ends; adopting it would make the singleton again (and set it up again) on every access.
    private static T? FindLiveComponent<T>(World world)
        where T : Component
    {
        foreach (T found in world.FindComponents<T>())
        {
            if (!found.SceneObject.IsDestroyRequested)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Sets the quit flag, then calls <see cref="OnAppQuit"/>.</summary>
    protected sealed override void OnApplicationQuit()
    {
        m_IsApplicationQuit = true;
        s_quitWorld = SceneObject.World;
        OnAppQuit();
    }

    /// <summary>The quit callback of a component singleton.</summary>
    protected virtual void OnAppQuit()
    {
    }
}
