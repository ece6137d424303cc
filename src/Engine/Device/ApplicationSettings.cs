namespace Fendrel.Engine;

/// <summary>The facts about the application that the game supplies.</summary>
public sealed record ApplicationSettings
{
    public string Version { get; init; } = "0.0.0";
    public string Identifier { get; init; } = "";
    public string ProductName { get; init; } = "";

    /// <summary>The store that installed the app; empty for a build that no store installed.</summary>
    public string InstallerName { get; init; } = "";

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
}
