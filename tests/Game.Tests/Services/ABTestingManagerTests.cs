/*
 * Checks how a player is put into a test sample, how the choice is kept in the preferences and
 * when it counts as a match. A stored sample is the configured version, a dash and a name, such as
 * 2-A. Tests that need an earlier choice write it to the preferences before Load, and those that
 * control the draw replace it after Load but before the first query.
 */
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class ABTestingManagerTests
{
    /// <summary>
    /// Builds the scene with the given version and samples and returns its manager. Other settings
    /// stay as KitScene.Config leaves them.
    /// </summary>
    private static ABTestingManager Load(HeadlessHost host, int version, params string[] samples) =>
        KitScene.Load(host, KitScene.Config(c =>
        {
            c.ABVersion = version;
            c.ABSamples = samples;
        })).ab;

    /// <summary>
    /// Two samples and the control group share the range from 0 to 1 in thirds, control first: 0.2
    /// is control, 0.34 and 0.5 are A, 0.7 is B. A draw of exactly 1 falls past the last share and
    /// gives no sample.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "2-A")]
    [InlineData(0.34f, "2-A")]
    [InlineData(0.2f, "2-control")]
    [InlineData(0.7f, "2-B")]
    [InlineData(1f, "")]
    public void DrawGivesEachCandidateAnEqualShare(float draw, string expected)
    {
        using var host = new HeadlessHost();
        var ab = Load(host, 2, "A", "B");
        ab.draw = () => draw;

        Assert.Equal(expected, ab.GetPlayerSample());
        // The default "unset" tells a stored empty sample from one that was never stored.
        Assert.Equal(expected, Prefs.GetString(ABTestingManager.PLAYER_SAMPLE, "unset"));
    }

    [Fact]
    public void WithoutSamplesThePlayerIsInNoneAndThatIsStored()
    {
        using var host = new HeadlessHost();
        var ab = Load(host, 1);

        Assert.Equal("", ab.GetPlayerSample());
        Assert.True(Prefs.HasKey(ABTestingManager.PLAYER_SAMPLE));
        Assert.False(ab.IsPlayerSample("control"));
        Assert.False(ab.IsPlayerSample("DecreaseSessionLength"));
    }

    [Fact]
    public void TheSampleIsDrawnOncePerInstallationAndNamesAreTrimmed()
    {
        using var host = new HeadlessHost();
        Prefs.SetString(ABTestingManager.PLAYER_SAMPLE, "1-DecreaseSessionLength");
        var ab = Load(host, 1, "DecreaseSessionLength");
        // A throwing draw turns any redraw into a test failure.
        ab.draw = static () => throw new InvalidOperationException("an installation draws its sample once");

        Assert.True(ab.IsPlayerSample(" DecreaseSessionLength "));
        Assert.True(ab.IsPlayerSample("DecreaseSessionLength"));
        Assert.False(ab.IsPlayerSample("control"));
        // This query accepts part of a name, while IsPlayerSample needs the whole name apart from
        // outer spaces.
        Assert.True(ab.IsPlayerSampleContaine("Session"));
        Assert.True(ABTestingManager.ABSamplesContain(["control", "DecreaseSessionLength"], "DecreaseSessionLength"));
    }

    [Fact]
    public void AStaleSampleMatchesNothingAndIsNotRedrawn()
    {
        using var host = new HeadlessHost();
        Prefs.SetString(ABTestingManager.PLAYER_SAMPLE, "1-DecreaseSessionLength");
        // The stored sample carries version 1 and the configuration version 2, so even the same
        // name must not match.
        var ab = Load(host, 2, "DecreaseSessionLength");
        ab.draw = static () => throw new InvalidOperationException("a stale sample is kept, not redrawn");

        Assert.False(ab.IsPlayerSample("DecreaseSessionLength"));
        Assert.False(ab.IsPlayerSample("control"));
        Assert.False(ab.IsPlayerSampleContaine("DecreaseSessionLength"));
        Assert.Equal("1-DecreaseSessionLength", Prefs.GetString(ABTestingManager.PLAYER_SAMPLE));
    }

    [Theory]
    [InlineData(true, "3-B")]
    [InlineData(false, "3-control")]
    public void TheForcedSampleAppliesOnlyInDeveloperBuildsAndIsNotStored(bool developerBuild, string expected)
    {
        using var host = new HeadlessHost(new EngineOptions { DeveloperBuild = developerBuild });
        Prefs.SetString(ABTestingManager.PLAYER_SAMPLE, "3-control");
        var ab = KitScene.Load(host, KitScene.Config(static c =>
        {
            c.ABVersion = 3;
            c.ABSamples = ["B"];
            c.ABForcedSample = "B";
        })).ab;

        Assert.Equal(expected, ab.GetPlayerSample());
        Assert.Equal(expected == "3-B", ab.IsPlayerSample("B"));
        // The forced sample only changes the answer; the stored one must survive it.
        Assert.Equal("3-control", Prefs.GetString(ABTestingManager.PLAYER_SAMPLE));
    }
}
