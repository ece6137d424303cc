namespace Fendrel.PlayKit;

/// <summary>
/// What the host's command line tells the kit: how the local ad network behaves and which backend to use. A host
/// hands them to the engine it creates (<see cref="Engine.EngineOptions.GameOptions"/>), so they hold for that run
/// and end with it.
/// </summary>
public sealed record KitOptions
{
    private static readonly KitOptions Defaults = new();

    /// <summary>The options the running engine was given, or the defaults.</summary>
    public static KitOptions Current => Engine.Engine.Current?.Options.GameOptions as KitOptions ?? Defaults;

    public AdsMode Ads { get; init; } = AdsMode.Normal;

    /// <summary>The game is drawn in a window, so the player closes full-screen ads; otherwise they close by themselves.</summary>
    public bool Windowed { get; init; }

    /// <summary>A development backend's address, or null for the configured one.</summary>
    public Uri? Backend { get; init; }

    /// <summary>Analytics logs the session's JSON ("DebugSession ") each time the session changes.</summary>
    public bool AnalyticsDebug { get; init; }
}
