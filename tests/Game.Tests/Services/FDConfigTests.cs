/*
 * Checks how FDConfig.Create builds the kit's configuration from files in the content folder. Each
 * test starts a HeadlessHost first, since Create takes no arguments and the folder is given in the
 * host's options. The cases run from the shipped asset, through temporary JSON files layered with
 * an environment variable, to a folder with no asset at all. The host's log entries then show what
 * was reported on the way.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the environment variable below belongs to the whole process.
/// </summary>
[Collection("Engine")]
public sealed class FDConfigTests
{
    [Fact]
    public void TheShippedAssetTurnsTheFeaturesOnAndTestsTheShorterSession()
    {
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = GameRun.ShippedContent() });

        var config = FDConfig.Create();

        Assert.NotNull(config);
        Assert.True(config.Vibration && config.SoundEffect && config.SoundMusic);
        Assert.Equal(1, config.ABVersion);
        Assert.Equal(["DecreaseSessionLength"], config.ABSamples);
        Assert.False(string.IsNullOrEmpty(config.FbAppId), "the build starts the local social SDK with its stand-in id");
        Assert.True(config.MmpAdjust && config.MmpTenjin);
        Assert.Equal(20f, config.InterstitialInterval);
        Assert.Equal(FDLogCategories.None, config.activeLogs);
        Assert.False(string.IsNullOrEmpty(config.AndroidInterstitial), "the desktop build shows ads from its Android ad units");
        Assert.DoesNotContain(host.LogEntries, static e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void BuildSettingsFillThePerBuildKeysAndTheEnvironmentOverridesThem()
    {
        using var content = new TempFolder();
        // The keys overlap so that each rule shows: gameFdId is in both files and the settings
        // win, appleId survives from the asset alone, and IosBanner is in neither and stays null.
        content.Write("FDConfigData.json", """{ "gameFdId": "from-asset", "MmpAdjustAppToken": "asset-token", "appleId": "123" }""");
        content.Write("BuildSettings.json", """{ "gameFdId": "from-settings", "AndroidBanner": "banner-unit" }""");
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path });
        // The variable's name is FENDREL_ plus the field name in capitals. Left set, it would
        // override the token in later tests, hence the finally block.
        Environment.SetEnvironmentVariable("FENDREL_MMPADJUSTAPPTOKEN", "env-token");
        try
        {
            var config = FDConfig.Create()!;

            Assert.Equal("from-settings", config.gameFdId);
            Assert.Equal("env-token", config.MmpAdjustAppToken);
            Assert.Equal("123", config.appleId);
            Assert.Equal("banner-unit", config.AndroidBanner);
            Assert.Null(config.IosBanner);
        }
        finally
        {
            Environment.SetEnvironmentVariable("FENDREL_MMPADJUSTAPPTOKEN", null);
        }
    }

    [Fact]
    public void WithoutTheAssetTheHubRunsOnDefaultsAndSaysSo()
    {
        using var content = new TempFolder();
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path, DeveloperBuild = true });
        var hub = new SceneObject("FDManager");
        var manager = hub.AddComponent<FDManager>();

        host.Engine.LoadScene("Test", [hub]);

        // Create gives null without the asset, yet the manager still holds a config whose interval
        // is 20.
        Assert.Null(FDConfig.Create());
        Assert.Equal(20f, manager.fdConfig.InterstitialInterval);
        Assert.Contains(host.LogEntries, static e => e.level == LogLevel.Error && e.message.StartsWith("[PlayKit][CONFIG]", StringComparison.Ordinal)
            && e.message.Contains("FDConfigData"));
    }

    [Fact]
    public void ConfigWarningsCarryTheConfigTag()
    {
        using var host = new HeadlessHost();

        FDConfig.LogWarning("[Ads] not init");

        var warning = Assert.Single(host.LogEntries, static e => e.level == LogLevel.Warning);
        Assert.Equal("[PlayKit][CONFIG][Ads] not init", warning.message);
    }
}
