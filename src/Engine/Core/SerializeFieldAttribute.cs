namespace Fendrel.Engine;

/// <summary>
/// Marks a non-public field as authored data: content files may set it and instantiation copies it,
/// exactly like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
