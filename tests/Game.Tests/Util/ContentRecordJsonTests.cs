/*
 * Loads content records twice, through the compiled ContentRecordJson metadata and through
 * reflection, and compares the results as serialized text. Shipped records go through ReadAlike;
 * the theory writes its own record to a temporary folder. Both tests start a HeadlessHost on the
 * content directory first, since the Resources calls name no directory themselves.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>The game reads its content records through serializer code compiled with it; reflection reads them too, and both must agree.</summary>
[Collection("Engine")]
public sealed class ContentRecordJsonTests
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, so without it a difference
    /// in a field would not show in the compared text.
    /// </summary>
    private static readonly JsonSerializerOptions Dump = new() { IncludeFields = true };

    [Fact]
    public void TheShippedRecordsReadAlikeThroughCompiledCodeAndThroughReflection()
    {
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = GameRun.ShippedContent() });

        ReadAlike(FDConfig.AssetName, ContentRecordJson.Default.FDConfig);
        ReadAlike(FDBuildSettings.AssetName, ContentRecordJson.Default.FDBuildSettings);
        ReadAlike(AdNetworkSettings.AssetName, ContentRecordJson.Default.AdNetworkSettings);
        ReadAlike(TenjinSettings.AssetName, ContentRecordJson.Default.TenjinSettings);
        ReadAlike(GdprPartners.AssetName, ContentRecordJson.Default.GdprPartners);
        Assert.DoesNotContain(host.LogEntries, e => e.level >= LogLevel.Warning);
    }

    /// <summary>
    /// A comment, a trailing comma and a numeric enum value are accepted; a misspelt property, an
    /// unknown enum name and text for fillRate give null.
    /// </summary>
    [Theory]
    [InlineData("""{ "countryCode": "FR", /* France */ "consentDialogState": "Applies", }""", true)]
    [InlineData("""{ "countryCod": "FR" }""", false)]
    [InlineData("""{ "consentDialogState": "Sometimes" }""", false)]
    [InlineData("""{ "consentDialogState": 1 }""", true)]
    [InlineData("""{ "fillRate": "full" }""", false)]
    public void CompiledCodeKeepsTheRulesOfEveryContentRecord(string text, bool reads)
    {
        using var content = new TempFolder();
        content.Write(AdNetworkSettings.AssetName + ".json", text);
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path });

        var compiled = Resources.LoadJson(AdNetworkSettings.AssetName, ContentRecordJson.Default.AdNetworkSettings);
        var reflected = Resources.LoadJson<AdNetworkSettings>(AdNetworkSettings.AssetName);

        Assert.Equal(reads, compiled is not null);
        // For a refused text both sides serialize to "null", so this also requires reflection to
        // refuse it.
        Assert.Equal(JsonSerializer.Serialize(reflected, Dump), JsonSerializer.Serialize(compiled, Dump));
    }

    private static void ReadAlike<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        var compiled = Resources.LoadJson(path, type);
        // Two failed loads would compare equal as "null", so null is ruled out first.
        Assert.NotNull(compiled);
        Assert.Equal(JsonSerializer.Serialize(Resources.LoadJson<T>(path), Dump), JsonSerializer.Serialize(compiled, Dump));
    }
}
