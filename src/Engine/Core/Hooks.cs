/*
 * Works out by reflection which Behaviour hooks a type overrides and its execution order, then
 * caches the pair so later look-ups of that type skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fendrel.Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    /// <summary>
    /// Member names double as the method names Inspect looks up, so a rename here must match
    /// Behaviour's.
    /// </summary>
    Awake = 1,
    OnEnable = 2,
    Start = 4,
    Update = 8,
    LateUpdate = 16,
    OnDisable = 32,
    OnDestroy = 64,
    OnApplicationQuit = 128,
    OnApplicationPause = 256,
    OnTriggerEnter = 512,
    PrefetchForUpdate = 1024,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, (Hooks hooks, int order)> Cache = new();

    public static (Hooks hooks, int order) For(Type type) => Cache.GetOrAdd(type, Inspect);

    private static (Hooks, int) Inspect(Type type)
    {
        var hooks = Hooks.None;
        foreach (var hook in Enum.GetValues<Hooks>())
        {
            if (hook == Hooks.None) continue;
            var method = type.GetMethod(hook.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                null, ParameterTypes(hook), null);
            // An override inherited from an intermediate class counts; Behaviour's own body does
            // not, nor does a same-named method declared with new, whose base definition lies
            // elsewhere.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
                hooks |= hook;
        }
        var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return (hooks, order);
    }

    /// <summary>
    /// A hook that takes parameters needs its own case, or the look-up seeks a parameterless method
    /// and misses it.
    /// </summary>
    private static Type[] ParameterTypes(Hooks hook) => hook switch
    {
        Hooks.OnApplicationPause => [typeof(bool)],
        Hooks.OnTriggerEnter => [typeof(Collider)],
        _ => Type.EmptyTypes,
    };
}
