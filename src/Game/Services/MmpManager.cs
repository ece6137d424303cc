using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// Forwards start-up, events and consent to every enabled attribution service, in order. Its creation step
/// runs before the ads manager's, which starts the services.
/// </summary>
[ExecutionOrder(-800)]
public sealed class MmpManager : BaseManager
{
    /// <summary>Raised once the attribution services have started.</summary>
    public event Action? OnMmpsInit;

    public AdjustManager? adjustManager;
    public TenjinManager? tenjinManager;

    internal readonly List<MmpBaseManager> _mmps = [];
    private bool _consentHeld;

    protected override void Awake()
    {
        base.Awake();
        var config = fdManager!.fdConfig;
        if (config.MmpAdjust && adjustManager is not null) _mmps.Add(adjustManager);
        if (config.MmpTenjin && tenjinManager is not null) _mmps.Add(tenjinManager);
    }

    /// <summary>
    /// Starts every enabled service, passes the stored analytics consent (none yet while
    /// <paramref name="consentPending"/> and the player has not answered the consent dialog), then raises
    /// <see cref="OnMmpsInit"/>.
    /// </summary>
    public void Init(bool consentPending = false)
    {
        foreach (var mmp in _mmps)
        {
            mmp.sceneObject.SetActive(true);
            mmp.Init();
        }
        var data = fdManager!.dataManager!;
        _consentHeld = consentPending && !data.HasGdprAnswer();
        PassConsent(data.GetGdprAnalytics() && !_consentHeld);
        OnMmpsInit?.Invoke();
    }

    /// <summary>Once the player's answer is no longer pending, passes the stored consent that was held back at start.</summary>
    public void ReleaseConsent(bool stillPending)
    {
        if (!_consentHeld || stillPending) return;
        SetConsent(fdManager!.dataManager!.GetGdprAnalytics());
    }

    public void SendEvent(string eventName)
    {
        foreach (var mmp in _mmps) mmp.SendEvent(eventName);
    }

    public void SetConsent(bool consent)
    {
        _consentHeld = false;
        PassConsent(consent);
    }

    private void PassConsent(bool consent)
    {
        foreach (var mmp in _mmps) mmp.SetConsent(consent);
    }
}
