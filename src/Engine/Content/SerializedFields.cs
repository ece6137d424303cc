using System.Collections.Concurrent;
using System.Reflection;

namespace Fendrel.Engine;

/// <summary>
/// The authored fields of a type, found once per type: public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, base classes included; never read-only or non-serialized fields.
/// </summary>
internal sealed class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, SerializedFields> Cache = new();
    private readonly Dictionary<string, FieldInfo> _byName = new(StringComparer.Ordinal);

    private SerializedFields(Type type)
    {
        var all = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                if (!field.IsPublic && field.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                all.Add(field);
                _byName.TryAdd(field.Name, field);
            }
        }
        All = [.. all];
    }

    public FieldInfo[] All { get; }

    public static SerializedFields For(Type type) => Cache.GetOrAdd(type, static t => new SerializedFields(t));

    public FieldInfo? Find(string name) => _byName.GetValueOrDefault(name);
}
