using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The celebration of a boss kill: when the stored level rises during play, a banner pops up with the level-up
/// title (a translated label of its own) and the level number counting up from the old level to the new one, confetti and coins burst over the
/// field, and after <see cref="Seconds"/> the banner shrinks away while play goes on. Leaving play hides it, and the
/// chest's panel opening makes it shrink away at once.
/// </summary>
public sealed class LevelUpBurst : FDBehaviour
{
    public const float Seconds = 2.2f;
    private const float CountStart = 0.35f;
    private const float CountLength = 0.6f;

    public Transform? panel;
    public Text? tLevel;
    public string levelPrefix = "LEVEL";
    public List<ParticleEffect> bursts = [];

    private int _level = -1;
    private int _from;
    private int _to;
    private int _shown = -1;
    private float _age = -1f;

    /// <summary>Whether the banner is up now.</summary>
    public bool isShowing => _age >= 0f;

    protected override void Start()
    {
        base.Start();
        if (panel is not null) panel.localScale = System.Numerics.Vector3.Zero;
    }

    protected override void Update()
    {
        var level = DATAMANAGER!.GetLevel();
        var playing = GAME is { state: Game.States.Playing };
        if (_level < 0) _level = level;
        if (level != _level)
        {
            if (level > _level && playing) Play(_level, level);
            _level = level;
        }
        if (_age < 0f) return;
        if (!playing)
        {
            Hide(at: 0f);
            return;
        }
        // The chest's panel takes the stage: the banner gives way rather than stay half seen behind its dim.
        if (ChestPanelShown())
        {
            Hide(at: 0.2f);
            return;
        }
        _age += Time.deltaTime;
        var share = Math.Clamp((_age - CountStart) / CountLength, 0f, 1f);
        ShowLevel(_from + (int)MathF.Round((float)((long)_to - _from) * share));
        if (_age >= Seconds) Hide(at: 0.25f);
    }

    private void Play(int from, int to)
    {
        _from = from;
        _to = to;
        _age = 0f;
        ShowLevel(from);
        if (panel is not null)
        {
            Tweens.Kill(panel);
            panel.localScale = System.Numerics.Vector3.Zero;
            panel.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        }
        foreach (var burst in bursts) burst.Play();
    }

    private void Hide(float at)
    {
        _age = -1f;
        if (panel is null) return;
        Tweens.Kill(panel);
        if (at <= 0f) panel.localScale = System.Numerics.Vector3.Zero;
        else panel.ScaleTo(0f, at).SetEase(Ease.InSine);
    }

    // From the moment the chest's panel starts to pop open until it has shrunk away again.
    private static bool ChestPanelShown() =>
        GAME!.menuGame.goldChestUI is { } chest && chest.IsAlive() && chest.sceneObject.activeInHierarchy
        && chest.popUp is { } panel && panel.localScale.X > 0f;

    private void ShowLevel(int level)
    {
        if (level == _shown || tLevel is null) return;
        _shown = level;
        tLevel.text = Translate(levelPrefix) + " " + level.ToString(CultureInfo.InvariantCulture);
    }

    private static string Translate(string key) => FDMANAGER?.i18nManager?.GetString(key) ?? key;
}
