using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>A social SDK that initialises on the next frame and writes down what it is asked; it never covers the game.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private const string Name = "social";

    private readonly Behaviour _owner;

    public LocalSocialSdk(Behaviour owner) => _owner = owner;

    public bool IsInitialized { get; private set; }

    public void Init(Action onInit, Action<bool> onVisibility)
    {
        AttributionJournal.Write(Name, "init");
        _owner.Invoke(0f, () =>
        {
            IsInitialized = true;
            onInit();
        }, unscaled: true);
    }

    public void ActivateApp() => AttributionJournal.Write(Name, "activateApp");
}
