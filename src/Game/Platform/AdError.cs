namespace Fendrel.PlayKit;

/// <summary>Why an ad did not load or did not show.</summary>
public sealed record AdError(int code, string message)
{
    public const int NO_FILL = 204;
    public const int NOT_INITIALIZED = -5001;
    public const int NETWORK_ERROR = -1000;
    public const int NOT_READY = -24;
    public const int DISPLAY_FAILED = -23;
}
