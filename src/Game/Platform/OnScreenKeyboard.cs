namespace Fendrel.PlayKit;

/// <summary>
/// The local on-screen keyboard: it opens with its settings and stays shown until the player (or a test)
/// submits a text or dismisses it.
/// </summary>
public sealed class OnScreenKeyboard
{
    static OnScreenKeyboard() => Engine.Engine.RegisterStaticReset(static () => visible = null);

    private OnScreenKeyboard(string text, KeyboardKind kind, bool autocorrection, bool multiline, bool secure, bool alert,
        string placeholder, int characterLimit)
    {
        this.text = text;
        this.kind = kind;
        this.autocorrection = autocorrection;
        this.multiline = multiline;
        this.secure = secure;
        this.alert = alert;
        this.placeholder = placeholder;
        this.characterLimit = characterLimit;
    }

    /// <summary>The keyboard on screen now, if any.</summary>
    public static OnScreenKeyboard? visible { get; private set; }

    public string text { get; private set; }
    public KeyboardStatus status { get; private set; } = KeyboardStatus.Visible;
    public KeyboardKind kind { get; }
    public bool autocorrection { get; }
    public bool multiline { get; }
    public bool secure { get; }
    public bool alert { get; }
    public string placeholder { get; }
    public int characterLimit { get; }

    public static OnScreenKeyboard Open(string text, KeyboardKind kind, bool autocorrection, bool multiline, bool secure,
        bool alert, string placeholder, int characterLimit)
    {
        visible?.Close(KeyboardStatus.LostFocus);
        visible = new OnScreenKeyboard(text, kind, autocorrection, multiline, secure, alert, placeholder, characterLimit);
        return visible;
    }

    /// <summary>The player typed <paramref name="typed"/> and pressed done; the character limit applies.</summary>
    public void Submit(string typed)
    {
        text = characterLimit > 0 && typed.Length > characterLimit ? typed[..characterLimit] : typed;
        Close(KeyboardStatus.Done);
    }

    public void Cancel() => Close(KeyboardStatus.Canceled);

    private void Close(KeyboardStatus how)
    {
        if (status != KeyboardStatus.Visible) return;
        status = how;
        if (visible == this) visible = null;
    }
}
