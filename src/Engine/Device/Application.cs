/*
 * Forwards each member to the ApplicationInfo of the engine that Engine.Require gives at that
 * moment, keeping no state of its own.
 */
namespace Fendrel.Engine;

/// <summary>The running engine's application facts.</summary>
public static class Application
{
    private static ApplicationInfo Info => Engine.Require.Application;

    public static string version => Info.version;
    public static string identifier => Info.identifier;
    public static string productName => Info.productName;
    public static string installerName => Info.installerName;
    public static RuntimePlatform platform => Info.platform;
    public static bool isAndroidBranch => Info.isAndroidBranch;
    public static bool isDeveloperBuild => Info.isDeveloperBuild;
    public static NetworkReachability internetReachability => Info.internetReachability;

    /// <summary>
    /// True means the address passed the checks and reached the opener; SystemUrlOpener, for one,
    /// only logs a browser that failed to start.
    /// </summary>
    public static bool OpenURL(string? url) => Info.OpenURL(url);

    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback) =>
        Info.RequestAdvertisingIdentifierAsync(callback);
}
