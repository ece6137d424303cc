namespace Fendrel.PlayKit;

/// <summary>How the local ad network behaves: as configured, never filling, or failing at random.</summary>
public enum AdsMode
{
    Normal,
    None,
    Flaky,
}
