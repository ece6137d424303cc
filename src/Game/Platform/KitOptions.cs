namespace Fendrel.PlayKit;

/// <summary>What the host's command line tells the kit: how the local ad network behaves and which backend to use.</summary>
public sealed record KitOptions
{
    static KitOptions() => Engine.Engine.RegisterStaticReset(static () => Current = new KitOptions());

    /// <summary>The options of this run; a host sets them after creating the engine and before loading the scene.</summary>
    public static KitOptions Current { get; set; } = new();

    public AdsMode Ads { get; init; } = AdsMode.Normal;

    /// <summary>The game is drawn in a window, so the player closes full-screen ads; otherwise they close by themselves.</summary>
    public bool Windowed { get; init; }

    /// <summary>A development backend's address, or null for the configured one.</summary>
    public Uri? Backend { get; init; }
}
