/*
 * Init starts the SDK only when the build config holds an app token, and the flag it sets then
 * lets SetConsent reach the SDK; with a null or empty token it logs a warning and the SDK stays
 * unstarted.
 */
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The first attribution service: started with the build's app token; it takes no events.</summary>
public sealed class AdjustManager : MmpBaseManager
{
    private const string ENVIRONMENT_PRODUCTION = "production";
    private const string LOG_LEVEL_SUPPRESS = "suppress";

    private readonly IAdjustSdk _sdk = new LocalAdjustSdk();

    private bool _started;

    public override void Init()
    {
        var token = fdManager!.fdConfig.MmpAdjustAppToken;
        if (string.IsNullOrEmpty(token))
        {
            Engine.Log.Warning("[ADJUST] you active adjust but you forget the AppToken");
            return;
        }
        _sdk.Start(token, ENVIRONMENT_PRODUCTION, allowSuppressLogLevel: true, LOG_LEVEL_SUPPRESS);
        _started = true;
    }

    public override void SetConsent(bool consent)
    {
        // A choice made before Init succeeds is dropped, not remembered, so it must be passed
        // again afterwards.
        if (_started) _sdk.SetEnabled(consent);
    }
}
