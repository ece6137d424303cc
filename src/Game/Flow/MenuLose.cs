using Fendrel.Engine;

namespace Fendrel;

/// <summary>The lose screen: its retry button goes back Home.</summary>
public sealed class MenuLose : AMenu
{
    public Button bRetry = null!;

    protected override void Start() =>
        bRetry.onClick.AddListener(() => fdManager!.adsManager!.ShowInterstitial(() => GAME!.state = Game.States.Home));
}
