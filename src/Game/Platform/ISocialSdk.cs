namespace Fendrel.PlayKit;

/// <summary>The social SDK, as the social manager drives it.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises; <paramref name="onInit"/> runs once done, <paramref name="onVisibility"/> whenever the game is shown (true) or hidden (false).</summary>
    void Init(Action onInit, Action<bool> onVisibility);

    /// <summary>Reports that the app was activated.</summary>
    void ActivateApp();
}
