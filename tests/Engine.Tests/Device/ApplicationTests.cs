namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class ApplicationTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/privacy.html")]
    [InlineData("privacy.html")]
    [InlineData("//example.com/privacy")]
    [InlineData("http:/example.com")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/$(id)")]
    [InlineData("https://example.com/a b")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\nrm")]
    [InlineData("--help https://example.com/")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenUrlRefusesAnythingButAPlainWebAddress(string? url)
    {
        var opener = new RecordingUrlOpener();
        using var host = new HeadlessHost(new EngineOptions { UrlOpener = opener });

        Assert.False(Application.OpenURL(url));

        Assert.Empty(opener.opened);
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Warning && e.message.StartsWith("[Application] refused to open"));
    }

    [Theory]
    [InlineData("http://example.com/privacy", "http://example.com/privacy")]
    [InlineData("https://store.example/apps/details?id=com.example.game&hl=en", "https://store.example/apps/details?id=com.example.game&hl=en")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    public void OpenUrlHandsWebAddressesToTheBrowser(string url, string opened)
    {
        var opener = new RecordingUrlOpener();
        using var host = new HeadlessHost(new EngineOptions { UrlOpener = opener });

        Assert.True(Application.OpenURL(url));

        Assert.Equal([opened], opener.opened);
        Assert.DoesNotContain(host.LogEntries, e => e.level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, true)]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IOS, false)]
    public void TheGameSuppliesTheFactsAndTheDesktopTakesTheAndroidWay(RuntimePlatform platform, bool androidBranch)
    {
        var settings = new ApplicationSettings
        {
            Version = "1.2", Identifier = "com.example.merge", ProductName = "Merge Battle", InstallerName = "store", Platform = platform,
        };
        using var host = new HeadlessHost(new EngineOptions { Application = settings, DeveloperBuild = true });

        Assert.Equal(("1.2", "com.example.merge", "Merge Battle", "store"),
            (Application.version, Application.identifier, Application.productName, Application.installerName));
        Assert.Equal(platform, Application.platform);
        Assert.Equal(androidBranch, Application.isAndroidBranch);
        Assert.True(Application.isDeveloperBuild);
    }
}
