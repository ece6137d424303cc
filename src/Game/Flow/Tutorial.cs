using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// A first-run hint: hidden at creation during the first run (waiting to be shown), destroyed at creation on
/// every later run. Shown with a looping bounce; destroyed with its animations stopped.
/// </summary>
public class Tutorial : FDBehaviour
{
    private const float BOUNCE_HEIGHT = 100f;
    private const float BOUNCE_DURATION = 0.5f;

    protected override void Awake()
    {
        base.Awake();
        if (fdManager!.IsFirstTimeAppLaunched()) sceneObject.SetActive(false);
        else DestroyTutorial();
    }

    public virtual void ShowTutorial()
    {
        if (sceneObject.activeSelf) return;
        // Hidden since its creation, the hint has never been laid out: it is placed first, so that its bounce starts
        // where the scene puts it rather than at its parent's centre.
        sceneObject.SetActive(true);
        Engine.Engine.Require.EventSystem.UpdateLayout();
        transform.LocalMoveYTo(transform.localPosition.Y - BOUNCE_HEIGHT, BOUNCE_DURATION)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
    }

    public virtual void DestroyTutorial()
    {
        Tweens.Kill(transform);
        Destroy(sceneObject);
    }
}
