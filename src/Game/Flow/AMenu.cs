using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>One screen of the game: shown and hidden by the game controller.</summary>
public abstract class AMenu : FDBehaviour
{
    public virtual void Display() => sceneObject.SetActive(true);

    public virtual void Hide() => sceneObject.SetActive(false);

    /// <summary>Opens the kit's settings panel.</summary>
    protected void ShowSettings() => fdManager!.settingManager!.Show();
}
