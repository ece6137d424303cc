/*
 * Turns the parsed JSON of one template or scene into scene objects that are not yet in a scene,
 * and throws a ContentException naming file, object path and field when the content has the wrong
 * shape. Each static entry point makes a reader for a single file. ReadObject recurses through the
 * children, creating components and queueing their JSON in _pending; SetPendingFields walks that
 * queue once the roots are in _roots. FieldValueReader does the value conversion and is handed
 * this reader, whose public methods look up materials, objects, component types and templates by
 * name or path.
 */
using System.Text.Json;

namespace Fendrel.Engine;

/// <summary>
/// Builds detached object trees from template and scene files. Objects and components are made first and
/// their fields set afterwards, so a field may refer to any object of the tree, before or after it.
/// </summary>
internal sealed class TemplateReader
{
    private readonly string _file;
    private readonly ResourceStore _store;
    private readonly bool _isScene;
    private readonly FieldValueReader _values;
    /// <summary>
    /// One table for the whole file, matched by exact case; every lookup of a name gives the same
    /// Material instance.
    /// </summary>
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// The path is kept only for messages. The JSON elements read from their JsonDocument, so that
    /// document must stay undisposed until SetPendingFields has run.
    /// </summary>
    private readonly List<(Component component, JsonElement json, string path)> _pending = [];

    private TemplateReader(string file, ResourceStore store, bool isScene)
    {
        _file = file;
        _store = store;
        _isScene = isScene;
        _values = new FieldValueReader(this);
    }

    /// <summary>Reads one template; <paramref name="built"/> sees the root before fields are set (for templates that refer to themselves).</summary>
    public static SceneObject ReadTemplate(string file, JsonElement json, ResourceStore store, Action<SceneObject> built)
    {
        var reader = new TemplateReader(file, store, isScene: false);
        // FindObject takes _roots[0] without a check in a template, so the root has to be in the
        // list before any component field is set.
        var root = reader.ReadObject(json, "", isTemplateRoot: true);
        reader._roots.Add(root);
        built(root);
        reader.SetPendingFields();
        return root;
    }

    public static SceneAsset ReadScene(string file, string defaultName, JsonElement json, ResourceStore store)
    {
        var reader = new TemplateReader(file, store, isScene: true);
        if (json.ValueKind != JsonValueKind.Object) throw reader.Error("", "", "a scene must be a JSON object");
        var name = defaultName;
        // Only remembered in the loop, so materials are read before objects whatever their order
        // in the file. A key holding JSON null still counts as given and fails the shape check
        // below, while an absent one is skipped: a scene without objects gets no roots.
        JsonElement? materials = null, objects = null;
        foreach (var member in json.EnumerateObject())
        {
            switch (member.Name)
            {
                case "name": name = (string?)reader._values.Read(member.Value, typeof(string), "", "name") ?? defaultName; break;
                case "materials": materials = member.Value; break;
                case "objects": objects = member.Value; break;
                default: throw reader.Error("", member.Name, "unknown scene key; expected name, materials or objects");
            }
        }
        if (materials is { } m) reader.ReadMaterials(m, "");
        if (objects is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array) throw reader.Error("", "objects", "expected an array of objects");
            foreach (var item in list.EnumerateArray()) reader._roots.Add(reader.ReadObject(item, "", isTemplateRoot: false));
        }
        reader.SetPendingFields();
        return new SceneAsset(name, [.. reader._roots]);
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can throw it inside an expression and
    /// Warn can use its message alone. An empty path stands for the file's top level.
    /// </summary>
    public ContentException Error(string path, string field, string reason) => new(_file, path, field, reason);

    /// <summary>A value the reader has set right: the tree still loads, and the line names where it was.</summary>
    public void Warn(string path, string field, string reason) => _store.Warn(Error(path, field, reason).Message);

    private SceneObject ReadObject(JsonElement json, string parentPath, bool isTemplateRoot)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(parentPath, "", "an object must be a JSON object");
        // The name is read ahead of the other members because every later message needs the path
        // made from it: "Tent" under "Camp" gives "Camp/Tent", and a root gives just its own name.
        var name = json.TryGetProperty("name", out var n) ? (string?)_values.Read(n, typeof(string), parentPath, "name") ?? "Object" : "Object";
        var path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        // Whether the object has a rect is fixed by the constructor, so the key is looked for
        // here; its value is checked and applied in the loop.
        var obj = new SceneObject(name, json.TryGetProperty("rect", out _));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in json.EnumerateObject())
        {
            // JsonElement enumeration yields repeated keys one by one, so without this set a
            // second "components" would add its entries to the first.
            if (!seen.Add(member.Name)) throw Error(path, member.Name, "is given twice");
            var v = member.Value;
            switch (member.Name)
            {
                // Already read above; listed so that it does not fall through to the unknown-key
                // error.
                case "name": break;
                case "tag": obj.tag = (string?)_values.Read(v, typeof(string), path, "tag") ?? "Untagged"; break;
                case "layer": obj.layer = (int)_values.Read(v, typeof(int), path, "layer")!; break;
                case "active": if (!(bool)_values.Read(v, typeof(bool), path, "active")!) obj.SetActive(false); break;
                case "position": obj.transform.localPosition = (System.Numerics.Vector3)_values.Read(v, typeof(System.Numerics.Vector3), path, "position")!; break;
                case "rotation": obj.transform.localRotation = (System.Numerics.Quaternion)_values.Read(v, typeof(System.Numerics.Quaternion), path, "rotation")!; break;
                case "scale": obj.transform.localScale = (System.Numerics.Vector3)_values.Read(v, typeof(System.Numerics.Vector3), path, "scale")!; break;
                case "rect":
                    if (v.ValueKind != JsonValueKind.Object) throw Error(path, "rect", "expected an object with anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta");
                    ReadRect(obj.transform, v, path);
                    break;
                case "components": ReadComponents(obj, v, path); break;
                case "materials":
                    // The table serves the whole file, so only one place may fill it. Scene
                    // objects are all read with isTemplateRoot false, which makes this key an
                    // error on each of them.
                    if (!isTemplateRoot) throw Error(path, "materials", _isScene ? "materials belong at the top of the scene" : "materials belong on the template's root");
                    ReadMaterials(v, path);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw Error(path, "children", "expected an array of objects");
                    // Each child's own subtree is complete before it is attached, and children are
                    // attached in array order.
                    foreach (var child in v.EnumerateArray()) obj.transform.AttachChildSilently(ReadObject(child, path, false).transform);
                    break;
                default:
                    throw Error(path, member.Name, "unknown object key; expected name, tag, layer, active, position, rotation, scale, rect, components, materials or children");
            }
        }
        return obj;
    }

    private void ReadRect(Transform transform, JsonElement json, string path)
    {
        // Names are checked before anything is applied, so only these five reach the transform's
        // fields and an unknown one leaves the rect untouched. Rect values are set at once, not
        // queued like those of components.
        foreach (var member in json.EnumerateObject())
            if (member.Name is not ("anchorMin" or "anchorMax" or "pivot" or "anchoredPosition" or "sizeDelta"))
                throw Error(path, $"rect.{member.Name}", "unknown rect key; expected anchorMin, anchorMax, pivot, anchoredPosition or sizeDelta");
        _values.ReadFields(transform, json, path, "rect");
    }

    private void ReadComponents(SceneObject obj, JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array) throw Error(path, "components", "expected an array of components");
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Counts from zero, so the first entry is reported as components[0].
            var label = $"components[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object) throw Error(path, label, "a component must be a JSON object");
            if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw Error(path, $"{label}.type", "every component needs a \"type\" naming its class");
            var type = ResolveComponentType(typeName.GetString()!, path, "type");
            // IsSubclassOf is false for the type itself, hence the second test.
            if (type.IsSubclassOf(typeof(Transform)) || type == typeof(Transform))
                throw Error(path, "type", $"{type.Name} is the object's own placement: use position, rotation, scale or rect");
            Component component;
            // A non-public parameterless constructor is accepted. An exception thrown inside the
            // constructor arrives wrapped in TargetInvocationException, so the inner message is
            // the useful one; a missing constructor has no inner exception and reports its own.
            try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                throw Error(path, "type", $"{type.Name} cannot be created: {e.InnerException?.Message ?? e.Message}");
            }
            obj.AddComponent(component);
            // The whole entry is queued, "type" included, which is why SetPendingFields passes
            // that key as one to skip.
            _pending.Add((component, entry, path));
        }
    }

    private void ReadMaterials(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, "materials", "expected an object of name -> { \"color\": ... }");
        foreach (var member in json.EnumerateObject())
        {
            var label = $"materials.{member.Name}";
            if (member.Value.ValueKind != JsonValueKind.Object) throw Error(path, label, "expected an object such as { \"color\": \"#3B7DD8\" }");
            if (_materials.ContainsKey(member.Name)) throw Error(path, label, "is given twice");
            var material = new Material(member.Name);
            // Filled before it is entered in the table, so a material cannot be found by name
            // while its own fields are being read.
            _values.ReadFields(material, member.Value, path, label);
            _materials[member.Name] = material;
        }
    }

    private void SetPendingFields()
    {
        // Runs in the order components were met, which follows the key order of the file: with
        // "children" written before "components", the children's come first. Nothing may be added
        // to _pending during the loop, since changing a list ends its enumeration with an
        // exception.
        foreach (var (component, json, path) in _pending)
            _values.ReadFields(component, json, path, component.GetType().Name, skipKey: "type");
    }

    public Type ResolveComponentType(string name, string path, string field)
    {
        // Exactly one match is accepted. For several, the message lists full names so the author
        // can see which classes clash.
        var types = ContentTypes.Find(name);
        return types.Count switch
        {
            1 => types[0],
            0 => throw Error(path, field, $"unknown component type '{name}'"),
            _ => throw Error(path, field, $"component type '{name}' is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}"),
        };
    }

    /// <summary>
    /// Null for an unknown name; the caller decides whether that is an error.
    /// </summary>
    public Material? FindMaterial(string name) => _materials.GetValueOrDefault(name);

    /// <summary>An object of this tree: in a template the path starts below the root, in a scene at a root's name.</summary>
    public SceneObject? FindObject(string path)
    {
        if (!_isScene) return path.Length == 0 ? _roots[0] : _roots[0].transform.Find(path)?.sceneObject;
        // "Camp/Tent/Flag" splits into the root name "Camp" and the rest "Tent/Flag", while "Camp"
        // alone has no slash and means the root itself.
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.name != rootName) continue;
            if (slash < 0) return root;
            var found = root.transform.Find(path[(slash + 1)..]);
            // Roots may share a name, so a path not found under one is tried under the next of
            // that name. A bare name gives the first.
            if (found is not null) return found.sceneObject;
        }
        return null;
    }

    public SceneObject? LoadTemplate(string path) => _store.LoadTemplateReference(path);
}
