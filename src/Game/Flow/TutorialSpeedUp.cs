/*
 * Runs endless tweens on two child transforms from the moment the hint is shown until it is
 * destroyed.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>The tap-to-speed-up hint: a pulsing label and a rocking finger.</summary>
public sealed class TutorialSpeedUp : Tutorial
{
    private const float LABEL_SCALE = 0.8f;
    private const float LABEL_DURATION = 0.5f;
    private const float FINGER_DURATION = 0.25f;
    private static readonly Vector3 FingerTilt = new(0f, 0f, 30f);

    private RichText? _tTutorial;
    private Image? _iFinger;

    protected override void Awake()
    {
        // Both lookups come before the base call because, on any run but the first, that call goes
        // straight to DestroyTutorial, which reads these fields.
        _tTutorial = GetComponentInChildren<RichText>(includeInactive: true);
        _iFinger = GetComponentInChildren<Image>(includeInactive: true);
        base.Awake();
    }

    public override void ShowTutorial()
    {
        // With -1 loops the label swings between its starting scale and 0.8 until killed.
        _tTutorial!.transform.ScaleTo(LABEL_SCALE, LABEL_DURATION).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _iFinger!.transform.RotateTo(FingerTilt, FINGER_DURATION).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        sceneObject.SetActive(true);
    }

    public override void DestroyTutorial()
    {
        // The loops target the children, not this transform, so each child is killed separately,
        // if Awake found it.
        if (_tTutorial is not null) Tweens.Kill(_tTutorial.transform);
        if (_iFinger is not null) Tweens.Kill(_iFinger.transform);
        Destroy(sceneObject);
    }
}
