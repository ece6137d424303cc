using Fendrel.Engine;

namespace Fendrel;

/// <summary>A blocking overlay, visible exactly while the last check found the device offline.</summary>
public sealed class NoInternetManager : BaseManager
{
    /// <summary>The overlay object.</summary>
    public SceneObject canvas = null!;

    protected override void Awake()
    {
        base.Awake();
        canvas.SetActive(false);
    }

    /// <summary>Shows the overlay while the network is not reachable, hides it otherwise.</summary>
    public void CheckInternet() => canvas.SetActive(Application.internetReachability == NetworkReachability.NotReachable);
}
