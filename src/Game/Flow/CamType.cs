namespace Fendrel;

/// <summary>The views of the camera rig.</summary>
public enum CamType
{
    None = 0,
    Player = 1,
    Upgrade = 2,
}
