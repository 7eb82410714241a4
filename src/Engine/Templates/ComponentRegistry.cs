using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// The component types that templates may name, under stable names, and the lifecycle steps of
/// every behaviour type. Filled by code that the engine's build step generates for each assembly
/// (a class named after the assembly with <c>Components</c> appended, whose <c>Register</c>
/// registers the assembly's types and those of every assembly it references). Each assembly
/// queues its registration into <see cref="Shared"/> before any of its code runs, and the first
/// look-up runs what is queued, so every component type a program was built with is known to
/// its first look-up, whatever order the assemblies load in, while the launch does not wait for
/// registration code it may not need yet.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Lock m_lock = new();
    private readonly Dictionary<string, ComponentInfo> m_byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentInfo> m_byType = [];
    private readonly Dictionary<string, List<ComponentInfo>> m_byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, SerializedField[]> m_declaredFields = [];
    private readonly HashSet<Assembly> m_assemblies = [];
    private readonly ConcurrentDictionary<Type, BehaviourSteps> m_steps = new();
    private readonly Lock m_runLock = new();
    private readonly ConcurrentQueue<Action<ComponentRegistry>> m_queued = new();
    private volatile bool m_hasQueued;

    /// <summary>The registry of the process, which templates and behaviours use.</summary>
    public static ComponentRegistry Shared { get; } = new();

    /// <summary>Every registered component type.</summary>
    public IReadOnlyList<ComponentInfo> Components
    {
        get
        {
            RunQueued();
            lock (m_lock)
            {
                return [.. m_byType.Values];
            }
        }
    }

    /// <summary>
    /// Queues an assembly's registration until the first look-up (generated code calls this from
    /// the assembly's module initializer, so nothing of the registration is compiled or run
    /// before something asks).
    /// </summary>
    public void Enqueue(Action<ComponentRegistry> register)
    {
        ArgumentNullException.ThrowIfNull(register);

        // Never waits: a module initializer may run on any thread while another runs the queue
        // and needs that very initializer to finish.
        m_queued.Enqueue(register);
        m_hasQueued = true;
    }

    /// <summary>
    /// Marks an assembly as registered; false when it already was, so generated code registers
    /// each assembly once however many others reference it.
    /// </summary>
    public bool BeginAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (m_lock)
        {
            return m_assemblies.Add(assembly);
        }
    }

    /// <summary>
    /// Registers a component type under its name and former names. Two types under one name are
    /// a programming error and throw.
    /// </summary>
    public void Add(ComponentInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        lock (m_lock)
        {
            if (m_byType.TryGetValue(info.Type, out ComponentInfo? known))
            {
                if (known.Name != info.Name)
                {
                    throw new InvalidOperationException($"Component type {info.Type} is registered twice, as '{known.Name}' and '{info.Name}'.");
                }

                return;
            }

            foreach (string name in info.FormerNames.Prepend(info.Name))
            {
                if (m_byName.TryGetValue(name, out ComponentInfo? other) && other.Type != info.Type)
                {
                    throw new InvalidOperationException($"The component name '{name}' is taken by both {other.Type} and {info.Type}; give one of them [ComponentName].");
                }
            }

            foreach (string name in info.FormerNames.Prepend(info.Name))
            {
                m_byName[name] = info;
            }

            m_byType[info.Type] = info;
            string shortName = info.Type.Name;
            if (!m_byShortName.TryGetValue(shortName, out List<ComponentInfo>? list))
            {
                m_byShortName[shortName] = list = [];
            }

            list.Add(info);
        }
    }

    /// <summary>Records the serialized fields that one component type declares itself (not those it inherits).</summary>
    public void AddFields(Type declaringType, SerializedField[] fields)
    {
        ArgumentNullException.ThrowIfNull(declaringType);
        ArgumentNullException.ThrowIfNull(fields);
        lock (m_lock)
        {
            m_declaredFields[declaringType] = fields;
        }
    }

    /// <summary>
    /// The serialized fields of a component type, its own first, then those of each base type
    /// (registered by the base type's own assembly, so private fields of an engine base count).
    /// </summary>
    public SerializedField[] FieldsOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        RunQueued();
        var fields = new List<SerializedField>();
        lock (m_lock)
        {
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (m_declaredFields.TryGetValue(t, out SerializedField[]? declared))
                {
                    fields.AddRange(declared);
                }
            }
        }

        return [.. fields];
    }

    /// <summary>Records which lifecycle steps a behaviour type overrides (for a generic type, its definition).</summary>
    public void AddSteps(Type behaviourType, BehaviourSteps steps)
    {
        ArgumentNullException.ThrowIfNull(behaviourType);
        m_steps[behaviourType] = steps;
    }

    /// <summary>
    /// The component type of a stable or former name; for templates written by hand, also the
    /// short type name when exactly one registered type has it. Null when unknown or ambiguous.
    /// </summary>
    public ComponentInfo? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        RunQueued();
        lock (m_lock)
        {
            if (m_byName.TryGetValue(name, out ComponentInfo? info))
            {
                return info;
            }

            return m_byShortName.TryGetValue(name, out List<ComponentInfo>? list) && list.Count == 1 ? list[0] : null;
        }
    }

    /// <summary>The stable names of the types whose short name is <paramref name="shortName"/>, for fault lines.</summary>
    public IReadOnlyList<string> NamesWithShortName(string shortName)
    {
        ArgumentNullException.ThrowIfNull(shortName);
        RunQueued();
        lock (m_lock)
        {
            return m_byShortName.TryGetValue(shortName, out List<ComponentInfo>? list) ? [.. list.Select(i => i.Name).Order(StringComparer.Ordinal)] : [];
        }
    }

    /// <summary>The registration of a component type, or null when it has none.</summary>
    public ComponentInfo? For(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        RunQueued();
        lock (m_lock)
        {
            return m_byType.GetValueOrDefault(type);
        }
    }

    /// <summary>
    /// The steps a behaviour type overrides (its own overrides and those of its base types). A type the build step could not name (a private
    /// nested class) gets every step: the base steps are empty, so calling them changes nothing
    /// but the cost.
    /// </summary>
    public BehaviourSteps StepsOf(Type type)
    {
        RunQueued();
        return m_steps.TryGetValue(type, out BehaviourSteps steps)
            ? steps
            : m_steps.GetOrAdd(type, t => t.IsGenericType && m_steps.TryGetValue(t.GetGenericTypeDefinition(), out BehaviourSteps open) ? open : BehaviourSteps.All);
    }

    /// <summary>
    /// Runs the queued registrations, including those queued while they run (a registration
    /// touches the assemblies it references, whose initializers queue theirs). Other threads
    /// looking up meanwhile wait until it is empty; a look-up made by a registration
    /// itself sees what is registered so far, as it would without the queue.
    /// </summary>
    private void RunQueued()
    {
        if (!m_hasQueued || m_runLock.IsHeldByCurrentThread)
        {
            return;
        }

        lock (m_runLock)
        {
            while (m_queued.TryDequeue(out Action<ComponentRegistry>? register))
            {
                register(this);
            }

            // One queued after the last taken has set the flag after queueing; keep it set.
            m_hasQueued = false;
            if (!m_queued.IsEmpty)
            {
                m_hasQueued = true;
            }
        }
    }
}
