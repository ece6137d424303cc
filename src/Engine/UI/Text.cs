namespace Fendrel.Engine;

/// <summary>
/// A plain text label. Text that does not fit its rectangle shrinks, down to <see cref="minFontScale"/> of its
/// size; a label that also has a <see cref="compactText"/> shows that form instead once the full text (or its
/// <see cref="displayText"/>) would have to shrink below <see cref="CompactBelow"/>.
/// </summary>
public class Text : Graphic
{
    /// <summary>The full text is kept while it fits at this fraction of its size or more.</summary>
    public const float CompactBelow = 0.75f;

    public string text = "";
    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;

    /// <summary>Draws a rim round the letters, for text that sits straight on the world.</summary>
    public bool outline;
    public bool shrinkToFit = true;
    public float minFontScale = 0.4f;

    /// <summary>A shorter form of the text for a small box (numbers as 21.8M), drawn plain in the label's colour; none when there is none.</summary>
    public string? compactText;

    /// <summary>
    /// The text as it is drawn when the game keeps it in another form than a player reads it (its numbers grouped
    /// with the language's separator), drawn plain in the label's colour; none draws the text as written.
    /// </summary>
    public string? displayText;

    /// <summary>
    /// Labels naming the same group (a row of prices) shrink alike: each is drawn at the share of its size that the
    /// one which had to shrink most took in the frame before, so a longer number does not read smaller than its
    /// neighbours. A label in its compact form follows no group and holds none back. None keeps the label's own size.
    /// </summary>
    public string? sizeGroup;
}
