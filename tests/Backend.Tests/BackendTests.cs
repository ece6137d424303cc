using System.Net;
using System.Text;
using System.Text.Json;

namespace Fendrel.Backend.Tests;

public sealed class BackendTests
{
    private const string Session = """
        {"device_key":"d1","device_platform":2,"game_key":"g","session":{"key":"0b9d8f43-2a7c-4c50-9a51-3d1e8f0c2b11",
        "events":{"custom_event_0":2},"games":[{"level":1,"score":0,"status":"START","playtime":10}],
        "inApps":[],"ads_interstitial":[],"ads_rewarded":[],"ads_banner":[]}}
        """;

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    [Fact]
    public async Task APostedSessionIsStoredAndListedAsItCame()
    {
        await using var backend = await RunningBackend.Start();

        var answer = await backend.client.PostAsync("/v6/analytics/session", Json(Session));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var stored = Assert.Single(await backend.Sessions());
        Assert.Equal(JsonDocument.Parse(Session).RootElement.GetRawText(), stored.GetRawText());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"device_key":"d","device_platform":2}""")]
    [InlineData("""{"device_key":"d","device_platform":2,"session":{"key":"not-a-uuid","events":{},"games":[],"inApps":[],"ads_interstitial":[],"ads_rewarded":[],"ads_banner":[]}}""")]
    [InlineData("""{"device_key":"d","device_platform":2,"session":{"key":"0b9d8f43-2a7c-4c50-9a51-3d1e8f0c2b11","events":{"x":"many"},"games":[],"inApps":[],"ads_interstitial":[],"ads_rewarded":[],"ads_banner":[]}}""")]
    [InlineData("""{"device_key":"d","device_platform":2,"session":{"key":"0b9d8f43-2a7c-4c50-9a51-3d1e8f0c2b11","events":{},"games":{},"inApps":[],"ads_interstitial":[],"ads_rewarded":[],"ads_banner":[]}}""")]
    public async Task ABodyThatIsNoSessionIsRefusedAndNotStored(string body)
    {
        await using var backend = await RunningBackend.Start();

        var answer = await backend.client.PostAsync("/v6/analytics/session", Json(body));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("error", await answer.Content.ReadAsStringAsync());
        Assert.Empty(await backend.Sessions());
    }

    [Fact]
    public async Task AnAdRequestGetsAnotherGamesAdUnderData()
    {
        await using var backend = await RunningBackend.Start();

        var first = JsonDocument.Parse(await backend.client.GetStringAsync("/v6/ads/request?&game_key=tower-tumble")).RootElement.GetProperty("data");
        var display = await backend.client.GetAsync("/v6/ads/display?&game_key=tower-tumble&ads_game_id=102");

        Assert.Equal("pocket-farm", first.GetProperty("game_key").GetString());
        Assert.StartsWith("https://", first.GetProperty("link").GetString());
        Assert.Equal(["game_key", "game_id", "video_id", "device_id", "link", "video", "name"], first.EnumerateObject().Select(static p => p.Name));
        Assert.Equal(HttpStatusCode.OK, display.StatusCode);
    }
}
