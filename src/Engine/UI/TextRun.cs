namespace Fendrel.Engine;

/// <summary>A stretch of a rich text in one style. Null colour or size means the label's own.</summary>
public readonly record struct TextRun(string text, Color? color, float? size, bool bold);
