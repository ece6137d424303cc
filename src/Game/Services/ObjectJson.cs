namespace Fendrel;

/// <summary>The backend's answer to an ad request: the ad under "data".</summary>
public sealed class ObjectJson
{
    public AdJson? data;
}
