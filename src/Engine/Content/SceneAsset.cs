namespace Fendrel.Engine;

/// <summary>A scene read from content: its name and its detached root objects, ready for <see cref="Engine.LoadScene"/>.</summary>
public sealed class SceneAsset(string name, IReadOnlyList<SceneObject> roots)
{
    public string name { get; } = name;
    public IReadOnlyList<SceneObject> roots { get; } = roots;
}
