/*
 * Turns game events into haptic feedback while keeping bursts of calls from piling up. The preset
 * methods, and SmartImpact through three of them, end in VibrationCheck, which asks CanVibrate
 * first, then the table of end times, and only then plays. That table is the only throttling
 * state, so calls sharing a preset and key limit each other wherever they come from.
 */
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// Plays the device's haptic presets when the build and the player allow vibration. Each preset and caller
/// key has its own minimum interval, measured on the game clock.
/// </summary>
public sealed class VibrationManager : BaseManager
{
    private const float DEFAULT_DELTA = 0.03f;

    /// <summary>
    /// Preset prefix plus caller key, mapped to the game time before which repeats are dropped. A
    /// missing entry lets the first call through.
    /// </summary>
    private readonly Dictionary<string, float> _vibrations = new(StringComparer.Ordinal);

    /// <summary>The haptic engine the presets go to.</summary>
    [NonSerialized] public IHaptics haptics = new LocalHaptics();

    public void Selection(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.Selection, "Selection-", delta, key);
    public void Success(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.Success, "Success-", delta, key);
    public void Warning(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.Warning, "Warning-", delta, key);
    public void Failure(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.Failure, "Failure-", delta, key);
    public void LightImpact(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.LightImpact, "LightImpact-", delta, key);
    public void MediumImpact(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.MediumImpact, "MediumImpact-", delta, key);
    public void HeavyImpact(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.HeavyImpact, "HeavyImpact-", delta, key);
    public void RigidImpact(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.RigidImpact, "RigidImpact-", delta, key);
    public void SoftImpact(float delta = DEFAULT_DELTA, string key = "") => VibrationCheck(HapticPreset.SoftImpact, "SoftImpact-", delta, key);

    /// <summary>An impact as strong as <paramref name="impact"/> (0..1): heavy above 0.66, medium above 0.33, light otherwise.</summary>
    public void SmartImpact(float impact, float delta = DEFAULT_DELTA, string key = "")
    {
        // Both bounds are strict, so exactly 0.66 plays medium. Each strength throttles
        // separately: a light impact does not hold back a heavy one.
        if (impact > 0.66f) HeavyImpact(delta, key);
        else if (impact > 0.33f) MediumImpact(delta, key);
        else LightImpact(delta, key);
    }

    /// <summary>
    /// A missing manager or data manager counts as not allowed.
    /// </summary>
    private bool CanVibrate() =>
        fdManager is { fdConfig.Vibration: true, dataManager: { } data } && data.GetVibration();

    private void VibrationCheck(HapticPreset preset, string prefix, float delta, string key)
    {
        // Tested before the table is touched, so a refused call starts no interval.
        if (!CanVibrate()) return;
        var throttleKey = prefix + key;
        var now = Time.time;
        if (_vibrations.TryGetValue(throttleKey, out var until) && now < until) return;
        // Only a played call moves the end time: at 2.00 with delta 0.03, a call at 2.02 is
        // dropped without extending the wait past 2.03.
        _vibrations[throttleKey] = now + delta;
        if (fdManager!.fdConfig.VibrationDebugLog) Log.Info("[VIBRATION] " + throttleKey);
        haptics.Play(preset);
    }
}
