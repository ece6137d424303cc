namespace Fendrel.PlayKit;

/// <summary>The layout an on-screen keyboard opens with.</summary>
public enum KeyboardKind
{
    Default,
    AsciiCapable,
    NumbersAndPunctuation,
    Url,
    NumberPad,
    PhonePad,
    NamePhonePad,
    EmailAddress,
}
