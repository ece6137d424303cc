namespace Fendrel.PlayKit;

/// <summary>The device's haptic engine.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}
