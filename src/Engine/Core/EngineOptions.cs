namespace Fendrel.Engine;

public sealed record EngineOptions
{
    /// <summary>Seed of the engine's generator; none draws one.</summary>
    public int? Seed { get; init; }

    /// <summary>Where preferences and logs are kept; none keeps preferences in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The content folder for resources; none means no packaged content.</summary>
    public string? ContentDirectory { get; init; }

    public bool LogToStderr { get; init; }
    public bool DeveloperBuild { get; init; }
}
