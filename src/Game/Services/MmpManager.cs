namespace Fendrel;

/// <summary>Forwards start-up, events and consent to every enabled attribution service, in order.</summary>
public sealed class MmpManager : BaseManager
{
    /// <summary>Raised once the attribution services have started.</summary>
    public event Action? OnMmpsInit;

    internal readonly List<MmpBaseManager> _mmps = [];

    /// <summary>Starts every enabled service, passes the stored analytics consent, then raises <see cref="OnMmpsInit"/>.</summary>
    public void Init()
    {
        foreach (var mmp in _mmps)
        {
            mmp.sceneObject.SetActive(true);
            mmp.Init();
        }
        SetConsent(fdManager!.dataManager!.GetGdprAnalytics());
        OnMmpsInit?.Invoke();
    }

    public void SendEvent(string eventName)
    {
        foreach (var mmp in _mmps) mmp.SendEvent(eventName);
    }

    public void SetConsent(bool consent)
    {
        foreach (var mmp in _mmps) mmp.SetConsent(consent);
    }
}
