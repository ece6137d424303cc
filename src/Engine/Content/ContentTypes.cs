using System.Reflection;

namespace Fendrel.Engine;

/// <summary>
/// Finds component types by their simple class name over the loaded assemblies that build on the engine.
/// Assemblies that are not loaded yet when content is read can be made known with <see cref="Register"/>.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> AssetTypes = [];

    public static void Register(Assembly assembly)
    {
        lock (Gate) Scan(assembly);
    }

    /// <summary>Every component type of that simple name: none, one, or several when the name is ambiguous.</summary>
    internal static IReadOnlyList<Type> Find(string name)
    {
        lock (Gate)
        {
            if (!ByName.ContainsKey(name))
                foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                    if (!Scanned.Contains(assembly) && BuildsOnEngine(assembly)) Scan(assembly);
            return ByName.TryGetValue(name, out var types) ? [.. types] : [];
        }
    }

    /// <summary>Types handed out by resource loaders: shared by reference, never copied.</summary>
    internal static void MarkAsset(Type type)
    {
        lock (Gate) AssetTypes.Add(type);
    }

    internal static bool IsAsset(Type type)
    {
        lock (Gate) return AssetTypes.Contains(type);
    }

    private static bool BuildsOnEngine(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly == engine) return true;
        if (assembly.IsDynamic) return false;
        var engineName = engine.GetName().Name;
        AssemblyName[] references;
        // A natively compiled program keeps no assembly references: its types are looked through instead.
        try { references = assembly.GetReferencedAssemblies(); }
        catch (PlatformNotSupportedException) { return true; }
        foreach (var reference in references)
            if (reference.Name == engineName) return true;
        return false;
    }

    private static void Scan(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type is null || type.IsAbstract || type.ContainsGenericParameters || !type.IsSubclassOf(typeof(Component))) continue;
            if (!ByName.TryGetValue(type.Name, out var list)) ByName[type.Name] = list = [];
            if (!list.Contains(type)) list.Add(type);
        }
    }
}
