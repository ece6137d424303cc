using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>One screen of the game: shown and hidden by the game controller.</summary>
public abstract class AMenu : FDBehaviour
{
    public virtual void Display() => sceneObject.SetActive(true);

    public virtual void Hide() => sceneObject.SetActive(false);

    /// <summary>Tells that a settings panel was asked for while the build has none.</summary>
    protected static void ShowSettings() => Log.Warning("[PlayKit] the settings panel is not there; nothing to show");
}
