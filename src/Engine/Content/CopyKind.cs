namespace Fendrel.Engine;

/// <summary>How the cloner copies a value of some runtime type.</summary>
internal enum CopyKind
{
    /// <summary>Immutable or plain data without references: copied as it is.</summary>
    Value,
    /// <summary>A struct whose fields may hold references: copied, then its fields remapped.</summary>
    Struct,
    SceneObject,
    Component,
    Material,
    Array,
    List,
    Dictionary,
    /// <summary>A plain class with a parameterless constructor: a new instance with its fields copied.</summary>
    Plain,
    /// <summary>Assets, delegates and library objects: the copy refers to the same instance.</summary>
    Shared,
}
