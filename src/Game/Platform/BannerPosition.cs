namespace Fendrel.PlayKit;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
