namespace Fendrel.Engine;

/// <summary>A surface colour shared by renderers. Each instantiated copy of a template gets its own materials.</summary>
public sealed class Material
{
    public string name;
    public Color color;

    public Material(string name = "Material", Color? color = null)
    {
        this.name = name;
        this.color = color ?? Color.white;
    }

    public Material Clone() => new(name, color);
}
