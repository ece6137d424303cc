namespace Fendrel;

/// <summary>Common base of the attribution services driven by <see cref="MmpManager"/>; every call does nothing here.</summary>
public abstract class MmpBaseManager : BaseManager
{
    public virtual void Init() { }
    public virtual void SendEvent(string eventName) { }
    public virtual void SetConsent(bool consent) { }
}
