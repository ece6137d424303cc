using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Fendrel.Engine;

/// <summary>
/// Loads assets from the content folder by path: "Folder/Name", '/'-separated, without extension.
/// Templates, text assets and whatever other parts of the engine register loaders for are cached per path;
/// templates are kept as detached prototypes that are never awakened. A missing asset is none with an
/// info line (the game decides what that means); a broken one is none with an error naming the file.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>Content files beyond this size are not read: they are reported as broken.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Templates may name templates that name templates, this many deep at most (the shipped content goes four
    /// deep); a longer chain is a content error rather than a stack that runs out.
    /// </summary>
    public const int MaxTemplateDepth = 32;

    private static readonly JsonDocumentOptions ContentJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions RecordJson = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    private readonly Dictionary<Type, (string[] extensions, Func<string, object?> load)> _loaders = [];
    private readonly Dictionary<(Type, string), object> _cache = [];
    private readonly Dictionary<string, SceneObject> _templatesBeingRead = new(StringComparer.Ordinal);
    private readonly Stack<string> _templateChain = new();
    private readonly Logger _log;

    public ResourceStore(string? contentDirectory, Logger log)
    {
        ContentDirectory = contentDirectory is null ? null : Path.GetFullPath(contentDirectory);
        _log = log;
        RegisterLoader([".txt", ".json"], ReadText);
        RegisterLoader([".json"], ReadTemplate);
    }

    public string? ContentDirectory { get; }

    /// <summary>Lets <see cref="Load{T}"/> and <see cref="LoadAll{T}"/> read assets of type <typeparamref name="T"/> from files with these extensions (tried in order).</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, T?> loadFile) where T : class
    {
        _loaders[typeof(T)] = ([.. extensions], loadFile);
        ContentTypes.MarkAsset(typeof(T));
    }

    /// <summary>
    /// The asset at <paramref name="path"/>. For a component type, the component on the root of the template there.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (!CheckPath(path, allowEmpty: false)) return null;
        if (_loaders.ContainsKey(typeof(T))) return (T?)LoadAsset(typeof(T), path, reportMissing: true);
        if (!typeof(T).IsSubclassOf(typeof(Component)))
        {
            _log.Error($"[Resources] cannot load '{path}': no loader for {typeof(T).Name}");
            return null;
        }
        var prototype = (SceneObject?)LoadAsset(typeof(SceneObject), path, reportMissing: true);
        if (prototype is null) return null;
        var component = prototype.GetComponent<T>();
        if (component is null) _log.Error($"[Resources] {path}.json: the template's root has no {typeof(T).Name}");
        return component;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> in <paramref name="folder"/> and below, sorted by path.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        if (!CheckPath(folder, allowEmpty: true)) return [];
        var component = !_loaders.ContainsKey(typeof(T)) && typeof(T).IsSubclassOf(typeof(Component));
        if (!component && !_loaders.ContainsKey(typeof(T)))
        {
            _log.Error($"[Resources] cannot load '{folder}': no loader for {typeof(T).Name}");
            return [];
        }
        var assetType = component ? typeof(SceneObject) : typeof(T);
        var results = new List<T>();
        foreach (var path in AssetPathsIn(folder, _loaders[assetType].extensions))
        {
            var asset = LoadAsset(assetType, path, reportMissing: false);
            var item = component ? (asset as SceneObject)?.GetComponent<T>() : asset as T;
            if (item is not null) results.Add(item);
        }
        return [.. results];
    }

    /// <summary>The text asset at <paramref name="path"/> read as a <typeparamref name="T"/> (public fields included, names case-sensitive).</summary>
    public T? LoadJson<T>(string path) where T : class => LoadJson(path, (JsonTypeInfo<T>)RecordJson.GetTypeInfo(typeof(T)));

    /// <summary>
    /// The same, read through serializer code compiled with the program (the <paramref name="type"/> of a
    /// serializer context made with the same rules: public fields, comments and trailing commas allowed, no
    /// unknown member, enumerations by name), as a natively compiled build needs.
    /// </summary>
    public T? LoadJson<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        var text = Load<TextAsset>(path);
        if (text is null) return null;
        try
        {
            var record = JsonSerializer.Deserialize(text.text, type)
                ?? throw new JsonException("the file holds null");
            var file = Display(text.SourceFile);
            ValueRangeAttribute.BoundFields(record, (field, problem) => Warn($"{file}: field '{field}': {problem}"));
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            _log.Error($"[Resources] {Display(text.SourceFile)}: not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    internal void Warn(string message) => _log.Warning($"[Resources] {message}");

    /// <summary>A fresh copy of the scene at <paramref name="path"/>, its roots detached and not yet awakened.</summary>
    public SceneAsset? LoadScene(string path)
    {
        if (!CheckPath(path, allowEmpty: false)) return null;
        var file = FindFile(path, [".json"]);
        if (file is null)
        {
            ReportMissing("scene", path);
            return null;
        }
        try
        {
            using var document = Parse(file);
            return TemplateReader.ReadScene(Display(file), Path.GetFileName(path), document.RootElement, this);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"[Resources] {Describe(e, file)}");
            return null;
        }
    }

    /// <summary>A template named by another template: the one being read when it refers to itself.</summary>
    internal SceneObject? LoadTemplateReference(string path)
    {
        if (!CheckPath(path, allowEmpty: false)) return null;
        if (_templatesBeingRead.Count > 0 && FindFile(path, [".json"]) is { } file && _templatesBeingRead.TryGetValue(file, out var root))
            return root;
        if (_templateChain.Count >= MaxTemplateDepth)
            throw new TemplateChainTooLongException(Display(_templateChain.Peek()), path, MaxTemplateDepth);
        return (SceneObject?)LoadAsset(typeof(SceneObject), path, reportMissing: true);
    }

    private object? LoadAsset(Type type, string path, bool reportMissing)
    {
        if (_cache.TryGetValue((type, path), out var cached)) return cached;
        var (extensions, load) = _loaders[type];
        var file = FindFile(path, extensions);
        if (file is null)
        {
            if (reportMissing) ReportMissing(type.Name, path);
            return null;
        }
        object? asset;
        var nested = _templateChain.Count > 0;
        try
        {
            asset = load(file);
        }
        // A chain that is too long is reported once, by the template that started it.
        catch (Exception e) when (e is not OutOfMemoryException && !(e is TemplateChainTooLongException && nested))
        {
            _log.Error($"[Resources] {Describe(e, file)}");
            return null;
        }
        if (asset is null)
        {
            _log.Error($"[Resources] {Display(file)}: could not be read as {type.Name}");
            return null;
        }
        _cache[(type, path)] = asset;
        return asset;
    }

    private TextAsset ReadText(string file) =>
        new(Path.GetFileNameWithoutExtension(file), new System.Text.UTF8Encoding(false).GetString(ReadCapped(file))) { SourceFile = file };

    private SceneObject ReadTemplate(string file)
    {
        using var document = Parse(file);
        _templateChain.Push(file);
        try
        {
            return TemplateReader.ReadTemplate(Display(file), document.RootElement, this, root => _templatesBeingRead[file] = root);
        }
        finally
        {
            _templatesBeingRead.Remove(file);
            _templateChain.Pop();
        }
    }

    private JsonDocument Parse(string file)
    {
        try
        {
            return JsonDocument.Parse(ReadCapped(file), ContentJson);
        }
        catch (JsonException e)
        {
            throw new ContentException(Display(file), "", "", $"invalid JSON: {e.Message}");
        }
    }

    // Only regular files are read, and no more of them than the limit, whatever length they state.
    private byte[] ReadCapped(string file)
    {
        byte[] bytes;
        try
        {
            bytes = UnixFile.ReadAll(file, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new ContentException(Display(file), "", "", $"longer than the {MaxFileBytes} bytes a content file may be");
        }
        return bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
    }

    private string? FindFile(string path, string[] extensions)
    {
        if (ContentDirectory is null) return null;
        var basePath = Path.Combine(ContentDirectory, path);
        foreach (var extension in extensions)
        {
            var file = basePath + extension;
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private List<string> AssetPathsIn(string folder, string[] extensions)
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        if (ContentDirectory is null) return [];
        var directory = Path.Combine(ContentDirectory, folder);
        if (!Directory.Exists(directory))
        {
            _log.Info($"[Resources] no folder '{folder}' in the content");
            return [];
        }
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file).StartsWith('.') || Array.IndexOf(extensions, Path.GetExtension(file)) < 0) continue;
            var relative = Path.GetRelativePath(ContentDirectory, file).Replace(Path.DirectorySeparatorChar, '/');
            paths.Add(relative[..^Path.GetExtension(file).Length]);
        }
        return [.. paths];
    }

    private bool CheckPath(string path, bool allowEmpty)
    {
        if (path is null || (path.Length == 0 && !allowEmpty))
        {
            _log.Warning("[Resources] a resource was asked for without a path");
            return false;
        }
        if (path.Length == 0) return true;
        var valid = !path.Contains('\\') && !Path.IsPathRooted(path);
        if (valid)
            foreach (var part in path.Split('/'))
                if (part is "" or "." or "..") { valid = false; break; }
        if (!valid) _log.Warning($"[Resources] '{path}' is not a resource path: use 'Folder/Name' inside the content folder, without extension");
        return valid;
    }

    private void ReportMissing(string what, string path) =>
        _log.Info(ContentDirectory is null
            ? $"[Resources] no content folder, so no {what} at '{path}'"
            : $"[Resources] no {what} at '{path}'");

    private string Describe(Exception e, string file) =>
        e is ContentException ? e.Message : $"{Display(file)}: {e.GetType().Name}: {e.Message}";

    private string Display(string? file)
    {
        if (file is null) return "(unknown file)";
        return ContentDirectory is null ? file : Path.GetRelativePath(ContentDirectory, file).Replace(Path.DirectorySeparatorChar, '/');
    }
}
