using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>Starts the social SDK when the build has an application id for it, and reports the app's activation.</summary>
public sealed class FBManager : BaseManager
{
    private bool _isEnable;

    private ISocialSdk? _sdk;

    public bool isEnable => _isEnable;

    protected override void Awake()
    {
        base.Awake();
        if (string.IsNullOrEmpty(fdManager!.fdConfig.FbAppId))
        {
            FDConfig.LogWarning("[Facebook] not init");
            return;
        }
        _isEnable = true;
        _sdk = new LocalSocialSdk(this);
        if (_sdk.IsInitialized) InitCallback();
        else _sdk.Init(InitCallback, OnHideUnity);
    }

    private void InitCallback()
    {
        if (_sdk!.IsInitialized) _sdk.ActivateApp();
        else Log.Warning("Failed to Initialize the Facebook SDK");
    }

    private static void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;
}
