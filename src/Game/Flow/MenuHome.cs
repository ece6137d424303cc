using Fendrel.Engine;

namespace Fendrel;

/// <summary>The home screen: the play button and the settings button; checks the connection every frame.</summary>
public sealed class MenuHome : AMenu
{
    public Button bPlay = null!;
    public Button bSetting = null!;

    protected override void Start()
    {
        bPlay.onClick.AddListener(() => fdManager!.adsManager!.ShowInterstitial(() => GAME!.state = Game.States.Playing));
        bSetting.onClick.AddListener(ShowSettings);
    }

    protected override void LateUpdate()
    {
        if (!fdManager!.adsManager!.IsInterstitialOrRewardedVisible()) fdManager.noInternetManager!.CheckInternet();
    }
}
