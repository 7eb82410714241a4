using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The lifecycle steps that a behaviour type overrides; only those are called.</summary>
[Flags]
internal enum BehaviourSteps
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationQuit = 1 << 9,
}

internal static class BehaviourStepTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourSteps> s_cache = new();

    public static BehaviourSteps For(Type type) => s_cache.GetOrAdd(type, Discover);

    private static BehaviourSteps Discover(Type type)
    {
        BehaviourSteps steps = BehaviourSteps.None;
        foreach (BehaviourSteps step in Enum.GetValues<BehaviourSteps>())
        {
            if (step == BehaviourSteps.None)
            {
                continue;
            }

            Type[] parameters = step == BehaviourSteps.OnApplicationPause ? [typeof(bool)] : Type.EmptyTypes;
            MethodInfo? method = type.GetMethod(step.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
            {
                steps |= step;
            }
        }

        return steps;
    }
}
