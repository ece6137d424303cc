namespace Fendrel.Engine;

/// <summary>The frame an axis is given in: the world's, or the object's own.</summary>
public enum Space
{
    World,
    Self,
}
