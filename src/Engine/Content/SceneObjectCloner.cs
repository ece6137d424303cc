/*
 * Copies a scene object tree in two passes. CopyTree first creates each object and component and
 * records source and copy in _objects; only then does CopyFields fill the components, so a
 * reference to something later in the tree already finds its twin. Copy decides per value, by its
 * CopyKind, whether to keep, remap or duplicate it, and _values remembers the duplicates made
 * during this clone. An instance serves one Clone call, while the type classification in Kinds is
 * shared between calls and threads.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Fendrel.Engine;

/// <summary>
/// Copies an object tree into a detached tree, remapping references that point inside it: objects and
/// components of the tree map to their copies, materials used by the tree are copied once per copy, and
/// lists, arrays and plain data objects are copied with their elements remapped. References to anything
/// outside the tree stay as they are. Nothing is awakened here.
/// </summary>
internal sealed class SceneObjectCloner
{
    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();

    private readonly Dictionary<object, object> _objects;
    /// <summary>
    /// Compared by identity, so two equal but separate lists stay separate, while one list held by
    /// two fields becomes one shared copy.
    /// </summary>
    private readonly Dictionary<object, object> _values = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component source, Component copy)> _components = [];

    private SceneObjectCloner(Dictionary<object, object> objects) => _objects = objects;

    /// <summary>A detached deep copy of <paramref name="source"/>; <paramref name="map"/> receives source to copy for every object and component.</summary>
    public static SceneObject Clone(SceneObject source, Dictionary<object, object>? map)
    {
        var cloner = new SceneObjectCloner(map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        var root = cloner.CopyTree(source);
        // Must wait until the whole tree exists: a field copied earlier would find no entry for an
        // object not yet created and would keep pointing at the source tree.
        foreach (var (from, to) in cloner._components) cloner.CopyFields(from, to);
        return root;
    }

    private SceneObject CopyTree(SceneObject source)
    {
        // The new object comes with its own transform, so the flag must match the source. That
        // transform is paired by hand below, and the component loop skips Transform to avoid
        // adding a second one.
        var copy = new SceneObject(source.name, source.transform is RectTransform) { tag = source.tag, layer = source.layer };
        if (!source.activeSelf) copy.SetActive(false);
        _objects[source] = copy;
        _objects[source.transform] = copy.transform;
        _components.Add((source.transform, copy.transform));
        foreach (var component in source.components)
        {
            // A destroyed component gets no twin and no map entry; destroyed children are passed
            // over in the same way below.
            if (component is Transform || component.isDestroyed) continue;
            var twin = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            copy.AddComponent(twin);
            _objects[component] = twin;
            _components.Add((component, twin));
        }
        foreach (var child in source.transform.children)
        {
            if (child.sceneObject.isDestroyed) continue;
            copy.transform.AttachChildSilently(CopyTree(child.sceneObject).transform);
        }
        return copy;
    }

    private void CopyFields(Component from, Component to)
    {
        // The cast selects the object overload. Without it the call would bind to this same method
        // and recurse without end.
        CopyFields(from, (object)to);
        if (from is Behaviour b) ((Behaviour)to).enabled = b.enabled;
    }

    /// <summary>
    /// Both arguments must have the same runtime type, as the field list comes from the source
    /// alone. For structs Copy passes one box as both.
    /// </summary>
    private void CopyFields(object from, object to)
    {
        foreach (var field in SerializedFields.For(from.GetType()).All)
            field.SetValue(to, Copy(field.GetValue(from)));
    }

    private object? Copy(object? value)
    {
        if (value is null) return null;
        switch (KindOf(value.GetType()))
        {
            case CopyKind.Value:
            case CopyKind.Shared:
                return value;
            case CopyKind.SceneObject:
            case CopyKind.Component:
                // Falls back to the value itself, which is how a reference to an object outside
                // the tree, such as a template prototype, is kept.
                return _objects.GetValueOrDefault(value, value);
            case CopyKind.Struct:
                // The value is a fresh box (read from a field or an element): remap its fields in place.
                CopyFields(value, value);
                return value;
            default:
                return CopyReference(value);
        }
    }

    /// <summary>
    /// Each container or plain object is stored in _values before its contents are copied. An
    /// object that refers back to itself then meets its unfinished copy on the way down, where it
    /// would otherwise recurse forever.
    /// </summary>
    private object CopyReference(object value)
    {
        if (_values.TryGetValue(value, out var done)) return done;
        switch (KindOf(value.GetType()))
        {
            case CopyKind.Material:
                // Remembering the clone lets two components that shared a material share its one
                // copy.
                return _values[value] = ((Material)value).Clone();
            case CopyKind.Array:
            {
                var source = (Array)value;
                var copy = Array.CreateInstance(source.GetType().GetElementType()!, source.Length);
                _values[value] = copy;
                for (var i = 0; i < source.Length; i++) copy.SetValue(Copy(source.GetValue(i)), i);
                return copy;
            }
            case CopyKind.List:
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(value.GetType(), source.Count)!;
                _values[value] = copy;
                foreach (var item in source) copy.Add(Copy(item));
                return copy;
            }
            case CopyKind.Dictionary:
            {
                var source = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                _values[value] = copy;
                // Keys go through Copy as well, so a dictionary keyed by objects of the tree is
                // keyed by their copies.
                foreach (DictionaryEntry entry in source) copy[Copy(entry.Key)!] = Copy(entry.Value);
                return copy;
            }
            default:
            {
                var copy = Activator.CreateInstance(value.GetType(), nonPublic: true)!;
                _values[value] = copy;
                CopyFields(value, copy);
                return copy;
            }
        }
    }

    private static CopyKind KindOf(Type type)
    {
        var kind = Kinds.GetOrAdd(type, Classify);
        // The asset test stays outside the cache because a type can be marked as an asset after it
        // was classified; a cached Plain must then still turn into Shared.
        return kind == CopyKind.Plain && ContentTypes.IsAsset(type) ? CopyKind.Shared : kind;
    }

    /// <summary>
    /// Order matters: List and the dictionaries are tested before the System namespace rule, which
    /// would otherwise make them Shared.
    /// </summary>
    private static CopyKind Classify(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)) return CopyKind.Value;
        if (type.IsValueType)
        {
            // A struct is plain data only if its serialized fields are strings or value types that
            // are themselves plain data. An int and a string give Value; adding a Material field
            // gives Struct, so that reference gets remapped.
            foreach (var field in SerializedFields.For(type).All)
            {
                var t = field.FieldType;
                if (t == typeof(string)) continue;
                if (!t.IsValueType || Classify(t) != CopyKind.Value) return CopyKind.Struct;
            }
            return CopyKind.Value;
        }
        if (type == typeof(SceneObject)) return CopyKind.SceneObject;
        if (type.IsSubclassOf(typeof(Component))) return CopyKind.Component;
        if (type == typeof(Material)) return CopyKind.Material;
        if (type.IsSubclassOf(typeof(Delegate))) return CopyKind.Shared;
        // CopyReference copies by a single index, so only one-dimensional arrays are duplicated;
        // others stay shared.
        if (type.IsArray) return type.GetArrayRank() == 1 ? CopyKind.Array : CopyKind.Shared;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CopyKind.List;
        if (typeof(IDictionary).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null) return CopyKind.Dictionary;
        if (type.IsAbstract || type == typeof(TextAsset) || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return CopyKind.Shared;
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return constructor is null ? CopyKind.Shared : CopyKind.Plain;
    }
}
