using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// Base of every scene class of the game: the process-wide registry of the objects everybody needs,
/// delayed callbacks owned by the object, and a destruction hook that skips application shutdown.
/// </summary>
public abstract class FDBehaviour : Behaviour
{
    static FDBehaviour() => Engine.Engine.RegisterStaticReset(static () =>
    {
        GAME = null;
        DATAMANAGER = null;
        RESOURCESMANAGER = null;
        FDMANAGER = null;
        PLAYER = null;
        CAM = null;
    });

    public static Game? GAME { get; private set; }
    public static DataManager? DATAMANAGER { get; private set; }
    public static ResourcesManager? RESOURCESMANAGER { get; private set; }
    public static FDManager? FDMANAGER { get; private set; }
    public static Player? PLAYER { get; private set; }
    public static Cam? CAM { get; private set; }

    private const float ReferenceWidth = 1248f;
    private const float ReferenceHeight = 2688f;

    protected bool isQuitting;
    private OnScreenKeyboard? _keyboard;
    private Action<string>? _keyboardAction;
    private Action? _checkKeyboard;

    public Game? game
    {
        get => GAME;
        protected set => GAME = value;
    }

    public DataManager? dataManager
    {
        get => DATAMANAGER;
        protected set => DATAMANAGER = value;
    }

    public ResourcesManager? resourcesManager
    {
        get => RESOURCESMANAGER;
        protected set => RESOURCESMANAGER = value;
    }

    public Player? player
    {
        get => PLAYER;
        protected set => PLAYER = value;
    }

    public Cam? cam
    {
        get => CAM;
        protected set => CAM = value;
    }

    public FDManager? fdManager => FDMANAGER;

    protected override void Awake() => FDMANAGER ??= FDManager.instance;

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Destruction work that must not run while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting() { }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, or of real time
    /// with <paramref name="unscaleTIme"/>; never inside this call, and never once this object is destroyed or deactivated.
    /// </summary>
    public void InvokeCallback(float delay, Action action, bool unscaleTIme = false) => Invoke(delay, action, unscaleTIme);

    /// <summary>The screen width over the reference width of 1248.</summary>
    public static float ScreenScaleW() => Engine.Engine.Require.EventSystem.screenSize.X / ReferenceWidth;

    /// <summary>The screen height over the reference height of 2688.</summary>
    public static float ScreenScaleH() => Engine.Engine.Require.EventSystem.screenSize.Y / ReferenceHeight;

    /// <summary>
    /// Opens the on-screen keyboard and, once it closes with done, hands its text to <paramref name="action"/>;
    /// a keyboard cancelled or losing focus calls nothing.
    /// </summary>
    public void OpenKeyboard(Action<string> action, string text, KeyboardKind kind = KeyboardKind.Default, bool autocorrection = true,
        bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        _keyboardAction = action;
        _keyboard = OnScreenKeyboard.Open(text, kind, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        _checkKeyboard ??= CheckKeyboard;
        InvokeCallback(0f, _checkKeyboard, unscaleTIme: true);
    }

    // Once a frame while the keyboard is shown.
    private void CheckKeyboard()
    {
        if (_keyboard is not { } keyboard) return;
        if (keyboard.status == KeyboardStatus.Visible)
        {
            InvokeCallback(0f, _checkKeyboard!, unscaleTIme: true);
            return;
        }
        _keyboard = null;
        if (keyboard.status == KeyboardStatus.Done) _keyboardAction?.Invoke(keyboard.text);
    }
}
