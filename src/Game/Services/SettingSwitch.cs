using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The on/off face beside a settings button: a switch picture whose knob and colour follow the stored setting,
/// so its state reads at a glance.
/// </summary>
public sealed class SettingSwitch : FDBehaviour
{
    public enum Setting
    {
        SoundEffect,
        SoundMusic,
        Vibration,
    }

    private static readonly Sprite On = Sprite.Named("switch-on");
    private static readonly Sprite Off = Sprite.Named("switch-off");

    public Setting setting;
    private Image? _face;

    protected override void Awake()
    {
        base.Awake();
        _face = sceneObject.GetComponent<Image>();
    }

    protected override void LateUpdate()
    {
        if (_face is null || fdManager?.dataManager is not { } data) return;
        var on = setting switch
        {
            Setting.SoundEffect => data.GetSoundEffect(),
            Setting.SoundMusic => data.GetSoundMusic(),
            _ => data.GetVibration(),
        };
        _face.sprite = on ? On : Off;
    }
}
