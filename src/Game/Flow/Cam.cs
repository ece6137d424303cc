using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The camera rig: the scene camera and two views; the view with the higher priority drives the camera.</summary>
[ExecutionOrder(-800)]
public sealed class Cam : FDBehaviour
{
    private const int LIVE_PRIORITY = 10;
    private const int IDLE_PRIORITY = 1;

    public Camera fdCamera = null!;
    public VirtualCamera vcamPlayer = null!;
    public VirtualCamera vcamUpgrade = null!;

    protected override void Awake()
    {
        base.Awake();
        cam = this;
    }

    public void SwitchCam(CamType type)
    {
        switch (type)
        {
            case CamType.Player:
                vcamPlayer.priority = LIVE_PRIORITY;
                vcamUpgrade.priority = IDLE_PRIORITY;
                break;
            case CamType.Upgrade:
                vcamPlayer.priority = IDLE_PRIORITY;
                vcamUpgrade.priority = LIVE_PRIORITY;
                break;
        }
    }
}
