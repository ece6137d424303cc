/*
 * Converts parsed JSON into field values by the declared .NET type, recursing for elements and
 * nested objects. ReadFields walks a JSON object, finds each field through SerializedFields, and
 * calls Read, which picks a helper by type; ReadDataObject calls ReadFields again for a nested
 * object. The TemplateReader passed in resolves materials, scene objects, component type names and
 * templates, and builds the errors. A value that does not fit throws a ContentException and so
 * ends the read, while a value outside its ValueRange is only warned about. The path and field
 * arguments serve only to say where a problem lies.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Fendrel.Engine;

/// <summary>
/// Turns the JSON value of an authored field into a value of the field's type: numbers, strings, bools,
/// enums by name, vectors, colours, lists and arrays, nested data objects, and references to objects,
/// components, materials and other templates.
/// </summary>
internal sealed class FieldValueReader(TemplateReader tree)
{
    /// <summary>
    /// Tells a template reference from an "@" reference into the tree being read; ReadReference
    /// cuts it off and passes the rest on as the template path.
    /// </summary>
    private const string PrefabPrefix = "prefab:";

    /// <summary>Sets the fields named in <paramref name="json"/> on <paramref name="target"/> (a box, for structs).</summary>
    public void ReadFields(object target, JsonElement json, string path, string label, string? skipKey = null)
    {
        // Uses the runtime type, so a target held as a Component or as object still gets the
        // fields of its real class. A struct target has to arrive boxed: SetValue then changes
        // that box, which the caller keeps.
        var type = target.GetType();
        // JSON allows a repeated name, and without this set the later value would silently replace
        // the earlier one. Names are compared ordinally, and the check runs before skipKey, so a
        // repeated skipKey is an error too.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in json.EnumerateObject())
        {
            var field = Join(label, member.Name);
            if (!seen.Add(member.Name)) throw tree.Error(path, field, "is given twice");
            if (member.Name == skipKey) continue;
            // On a Behaviour, "enabled" is set through the member directly and never reaches the
            // SerializedFields lookup. On any other target the name is treated like an ordinary
            // field.
            if (member.Name == "enabled" && target is Behaviour behaviour)
            {
                behaviour.enabled = (bool)Read(member.Value, typeof(bool), path, field)!;
                continue;
            }
            var info = SerializedFields.For(type).Find(member.Name)
                ?? throw tree.Error(path, field, $"{type.Name} has no authored field '{member.Name}'");
            var value = Read(member.Value, info.FieldType, path, field);
            // The range is applied to the converted value, not to the JSON, and null has nothing
            // to bound. Bound returns the value to store, so a reported problem gives a warning
            // and reading goes on.
            if (value is not null && info.GetCustomAttribute<ValueRangeAttribute>() is { } range)
            {
                value = range.Bound(value, out var problem);
                if (problem is not null) tree.Warn(path, field, problem);
            }
            info.SetValue(target, value);
        }
    }

    /// <summary>
    /// The first matching type test wins, so order matters. Vectors, Quaternion and Color are
    /// tested before the final ReadDataObject, which would demand a JSON object for them rather
    /// than an array. A null result comes only from types that accept JSON null here: nullables,
    /// strings, materials, references and data classes.
    /// </summary>
    public object? Read(JsonElement v, Type type, string path, string field)
    {
        // Null is settled here for nullable value types; anything else is read as the underlying
        // type, so an int? field follows the same rules as an int.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return v.ValueKind == JsonValueKind.Null ? null : Read(v, inner, path, field);
        if (type == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(path, field, "true or false", v),
            };
        if (type == typeof(string))
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Expected(path, field, "a string", v),
            };
        if (type.IsEnum) return ReadEnum(v, type, path, field);
        if (IsNumber(type)) return ReadNumber(v, type, path, field);
        if (type == typeof(Vector2)) { var n = Numbers(v, 2, 2, path, field); return new Vector2(n[0], n[1]); }
        if (type == typeof(Vector3)) { var n = Numbers(v, 3, 3, path, field); return new Vector3(n[0], n[1], n[2]); }
        if (type == typeof(Vector4)) { var n = Numbers(v, 4, 4, path, field); return new Vector4(n[0], n[1], n[2], n[3]); }
        // A rotation is authored as three Euler angles, not as four quaternion components; an
        // array of four numbers is refused by the length check.
        if (type == typeof(Quaternion)) { var n = Numbers(v, 3, 3, path, field); return EulerAngles.ToQuaternion(new Vector3(n[0], n[1], n[2])); }
        if (type == typeof(Color)) return ReadColor(v, path, field);
        if (type == typeof(Material)) return ReadMaterial(v, path, field);
        if (type == typeof(SceneObject) || type.IsSubclassOf(typeof(Component))) return ReadReference(v, type, path, field);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(v, type.GetElementType()!, path, field);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, path, field);
        return ReadDataObject(v, type, path, field);
    }

    /// <summary>
    /// Accepts declared names only, compared with exact case. Enum.Parse alone would also take
    /// numeric text, so each part is looked up in the name list first. Several names separated by
    /// commas need a Flags enum: with Left = 1 and Up = 4, "Left, Up" gives bits 1 | 4 = 5, which
    /// ToObject turns back into the enum.
    /// </summary>
    private object ReadEnum(JsonElement v, Type type, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expected(path, field, $"the name of a {type.Name}", v);
        var names = Enum.GetNames(type);
        var parts = v.GetString()!.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > 1 && !type.IsDefined(typeof(FlagsAttribute), false))
            throw tree.Error(path, field, $"{type.Name} takes one name, not '{v.GetString()}'");
        ulong bits = 0;
        foreach (var part in parts)
        {
            if (Array.IndexOf(names, part) < 0)
                throw tree.Error(path, field, $"'{part}' is not a {type.Name}; expected one of {string.Join(", ", names)}");
            bits |= Convert.ToUInt64(Enum.Parse(type, part), System.Globalization.CultureInfo.InvariantCulture);
        }
        return Enum.ToObject(type, bits);
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>
    /// Floating types go through double, the rest through decimal, which holds each long and ulong
    /// value exactly where a double would round large ones. For an int field 2.0 passes, since
    /// truncating leaves it equal, and 2.5 is refused as not whole. For a byte field 300 passes
    /// that test, but ChangeType overflows and the error reports it as out of range.
    /// </summary>
    private object ReadNumber(JsonElement v, Type type, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(path, field, "a number", v);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (type == typeof(float) || type == typeof(double))
            return Convert.ChangeType(v.GetDouble(), type, culture);
        if (!v.TryGetDecimal(out var d)) throw tree.Error(path, field, $"{v.GetRawText()} is out of range for {type.Name}");
        if (type == typeof(decimal)) return d;
        if (decimal.Truncate(d) != d) throw tree.Error(path, field, $"expected a whole number, found {v.GetRawText()}");
        try { return Convert.ChangeType(d, type, culture); }
        catch (OverflowException) { throw tree.Error(path, field, $"{v.GetRawText()} is out of range for {type.Name}"); }
    }

    /// <summary>
    /// Returns between min and max floats, both included, so the caller may index up to min without
    /// checking. The min and max pair also words the error: 3 and 4 give "3 or 4", equal bounds
    /// give one number.
    /// </summary>
    private float[] Numbers(JsonElement v, int min, int max, string path, string field)
    {
        var count = min == max ? $"{min}" : $"{min} or {max}";
        if (v.ValueKind != JsonValueKind.Array) throw Expected(path, field, $"an array of {count} numbers", v);
        var length = v.GetArrayLength();
        if (length < min || length > max) throw tree.Error(path, field, $"expected {count} numbers, found {length}");
        var result = new float[length];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected(path, $"{field}[{i}]", "a number", item);
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    /// <summary>
    /// Takes hex text or an array of three or four numbers. With three, alpha becomes 1, so [1, 0,
    /// 0] is an opaque red.
    /// </summary>
    private Color ReadColor(JsonElement v, string path, string field)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var c) ? c : throw tree.Error(path, field, $"'{v.GetString()}' is not a #RRGGBB or #RRGGBBAA colour");
        var n = Numbers(v, 3, 4, path, field);
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    private Material? ReadMaterial(JsonElement v, string path, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        // The kind test has to come first, because GetString throws on a number, object or array.
        if (v.ValueKind != JsonValueKind.String || !v.GetString()!.StartsWith('$')) throw Expected(path, field, "a material as \"$name\"", v);
        var name = v.GetString()![1..];
        return tree.FindMaterial(name) ?? throw tree.Error(path, field, $"no material '{name}' in the materials block");
    }

    private object? ReadReference(JsonElement v, Type type, string path, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        // A value that is not a string becomes empty text, fails both prefix tests and ends in the
        // common "expected" error, which describes the JSON that was found.
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        if (text.StartsWith(PrefabPrefix, StringComparison.Ordinal)) return ReadPrefab(text[PrefabPrefix.Length..], type, path, field);
        if (!text.StartsWith('@'))
            throw Expected(path, field, type == typeof(SceneObject)
                ? "\"@Path/To/Child\" or \"prefab:Folder/Name\""
                : "\"@Path:Type\", \"@:Type\", \"@Path\" or \"prefab:Folder/Name\"", v);

        var reference = text[1..];
        var colon = reference.LastIndexOf(':');
        var objectPath = colon < 0 ? reference : reference[..colon];
        var target = tree.FindObject(objectPath) ?? throw tree.Error(path, field, $"'{text}': no object at '{objectPath}'");
        if (type == typeof(SceneObject))
            return colon < 0 ? target : throw tree.Error(path, field, $"'{text}' names a component, but the field holds an object");

        var componentType = type;
        if (colon >= 0)
        {
            componentType = tree.ResolveComponentType(reference[(colon + 1)..], path, field);
            // Without this test a component of an unrelated type would be found on the object and
            // fail only later, in SetValue, with an error that names no content field.
            if (!type.IsAssignableFrom(componentType))
                throw tree.Error(path, field, $"'{text}': a {componentType.Name} does not fit a {type.Name} field");
        }
        return target.GetComponent(componentType) ?? throw tree.Error(path, field, $"'{text}': '{target.name}' has no {componentType.Name}");
    }

    /// <summary>
    /// Returns the prototype that the tree hands back, or a component on its root; no clone is made
    /// here. The field therefore refers to the template itself rather than to an instance of it.
    /// </summary>
    private object ReadPrefab(string templatePath, Type type, string path, string field)
    {
        var prototype = tree.LoadTemplate(templatePath)
            ?? throw tree.Error(path, field, $"template '{templatePath}' is missing or broken");
        if (type == typeof(SceneObject)) return prototype;
        return prototype.GetComponent(type) ?? throw tree.Error(path, field, $"template '{templatePath}' has no {type.Name} on its root");
    }

    /// <summary>
    /// Elements are read by Read, so arrays nest to any element type it supports. The index becomes
    /// part of the field label, and an error in the third element of "points" is reported at
    /// "points[2]".
    /// </summary>
    private Array ReadArray(JsonElement v, Type elementType, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(path, field, "an array", v);
        var array = Array.CreateInstance(elementType, v.GetArrayLength());
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, path, $"{field}[{i}]"), i);
            i++;
        }
        return array;
    }

    private object ReadList(JsonElement v, Type listType, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(path, field, "an array", v);
        var elementType = listType.GetGenericArguments()[0];
        // The constructor argument is only a capacity: the list starts empty and is filled through
        // Add, in JSON order.
        var list = (System.Collections.IList)Activator.CreateInstance(listType, v.GetArrayLength())!;
        var i = 0;
        foreach (var item in v.EnumerateArray()) list.Add(Read(item, elementType, path, $"{field}[{i++}]"));
        return list;
    }

    private object? ReadDataObject(JsonElement v, Type type, string path, string field)
    {
        // Needs a concrete type that can be made without arguments; a private parameterless
        // constructor is enough, and structs need none. This is checked before null, so a null
        // value does not hide a field type that cannot be authored.
        var supported = !type.IsAbstract && !type.IsInterface && type != typeof(object) && !type.IsSubclassOf(typeof(Delegate))
            && (type.IsValueType || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null);
        if (!supported) throw tree.Error(path, field, $"fields of type {type.Name} cannot be authored");
        if (v.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        if (v.ValueKind != JsonValueKind.Object) throw Expected(path, field, $"an object with the fields of {type.Name}", v);
        // The instance is held as object, so a struct stays in one box while ReadFields sets its
        // fields, and that same box is returned.
        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        ReadFields(instance, v, path, field);
        return instance;
    }

    private ContentException Expected(string path, string field, string what, JsonElement found) =>
        tree.Error(path, field, $"expected {what}, found {Describe(found)}");

    /// <summary>
    /// Objects and arrays are named by kind rather than quoted. Other values appear as raw JSON,
    /// strings with their quotes, cut to 40 characters plus "..." to keep the message short.
    /// </summary>
    private static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.Null => "null",
            _ => raw,
        };
    }

    /// <summary>
    /// An empty label marks the top level: "" and "speed" give "speed", while "stats" and "speed"
    /// give "stats.speed".
    /// </summary>
    public static string Join(string label, string name) => label.Length == 0 ? name : $"{label}.{name}";
}
