namespace Fendrel.Engine;

/// <summary>What a finished transfer produced, handed from the background to the polling side.</summary>
internal sealed record WebResponse(int code, string? text, string? error);
