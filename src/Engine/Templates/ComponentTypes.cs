namespace Engine;

/// <summary>Finds component types by full or short name among the loaded assemblies, for templates.</summary>
internal static class ComponentTypes
{
    private static readonly Lock s_lock = new();
    private static Dictionary<string, Type?> s_byName = [];
    private static int s_assemblyCount;

    /// <summary>The component type of that name; null when unknown or when a short name is ambiguous.</summary>
    public static Type? Find(string name)
    {
        lock (s_lock)
        {
            if (!s_byName.TryGetValue(name, out Type? type))
            {
                // Assemblies load lazily; look again when new ones came.
                System.Reflection.Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
                if (assemblies.Length != s_assemblyCount)
                {
                    s_assemblyCount = assemblies.Length;
                    s_byName = Index(assemblies);
                    s_byName.TryGetValue(name, out type);
                }
            }

            return type;
        }
    }

    private static Dictionary<string, Type?> Index(System.Reflection.Assembly[] assemblies)
    {
        var byName = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (System.Reflection.Assembly assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException ex)
            {
                types = [.. ex.Types.Where(t => t is not null).Cast<Type>()];
            }

            foreach (Type t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.FullName is null)
                {
                    continue;
                }

                byName[t.FullName] = t;

                // A short name shared by two types is ambiguous: only full names find them.
                byName[t.Name] = byName.TryGetValue(t.Name, out Type? other) && other != t ? null : t;
            }
        }

        return byName;
    }
}
