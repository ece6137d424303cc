namespace Fendrel;

/// <summary>Platform codes as the backend knows them.</summary>
public enum e_Platforms
{
    None = 0,
    Ios = 1,
    Android = 2,
}
