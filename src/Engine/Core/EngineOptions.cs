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

    /// <summary>Version, bundle identifier, product and installer names, platform; none gives neutral defaults.</summary>
    public ApplicationSettings? Application { get; init; }

    /// <summary>Where opened addresses go; none records them without launching anything.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The sound device; none is a silent device that records every command.</summary>
    public IAudioOutput? AudioOutput { get; init; }

    /// <summary>How long quitting waits for web requests still in flight.</summary>
    public TimeSpan QuitRequestGrace { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Crash tests only: each preference write pauses this long (up to a second) halfway through and again
    /// before its rename, so that a kill can be timed into a write. Zero in play.
    /// </summary>
    public TimeSpan SlowDiskPause { get; init; }

    /// <summary>
    /// What the host tells the game about this run, in the game's own record. The engine only carries it, so it
    /// lasts as long as this engine and no run inherits another's.
    /// </summary>
    public object? GameOptions { get; init; }
}
