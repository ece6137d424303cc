/*
 * Plays particle effects in a headless host and reads the live particles back after the game clock
 * has run. AddEffect builds an effect at (1, 2, 3) with settings of the test's choice; the tests
 * then follow a burst to its end, a steady stream, activation, and the use of the engine's random
 * source. Particle positions are compared in world space, so the expected values contain that
 * starting point.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests.World;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because
/// Time.timeScale is static and changed below.
/// </summary>
[Collection("Engine")]
public sealed class ParticleEffectTests
{
    private static ParticleEffect AddEffect(HeadlessHost host, Action<ParticleEffect> setup)
    {
        var obj = new SceneObject("Sparks");
        obj.transform.position = new Vector3(1, 2, 3);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.playOnAwake = false;
        // The setup comes before the object joins the scene and may turn playOnAwake back on, so
        // the effect enters with its final settings.
        setup(effect);
        host.Scene.Add(obj);
        return effect;
    }

    [Fact]
    public void A_burst_is_born_ages_on_the_game_clock_and_dies()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var effect = AddEffect(host, e => { e.count = 12; e.lifetime = 1f; e.speed = 3f; e.radius = 0.2f; e.gravity = 10f; e.color = Color.red; });
        Assert.False(effect.isPlaying);

        effect.Play();
        Assert.True(effect.isPlaying);
        Assert.Equal(12, effect.particleCount);
        foreach (var p in effect.particles)
        {
            Assert.True(Vector3.Distance(p.position, new Vector3(1, 2, 3)) <= 0.2f + 1e-4f);
            Assert.Equal(3f, p.velocity.Length(), 3);
            Assert.Equal(Color.red, p.color);
        }

        host.RunFor(0.5f);
        var ages = effect.particles.ToArray().Select(p => p.age).ToArray();
        Assert.All(ages, age => Assert.Equal(0.5f, age, 3));
        // The fastest upward start is 3, and 0.5 s at 10 takes off about 5, which leaves about -2
        // at most; the limit is -1.9.
        Assert.All(effect.particles.ToArray(), p => Assert.True(p.velocity.Y < 3f - 4.9f, "gravity pulls the particles down"));

        Time.timeScale = 0f;
        var frozen = effect.particles.ToArray();
        host.RunFor(2f);
        Assert.Equal(frozen, effect.particles.ToArray());

        Time.timeScale = 1f;
        // 0.5 s and 0.55 s of running time pass the lifetime of 1 s; the 2 s at scale 0 must not
        // count.
        host.RunFor(0.55f);
        Assert.Equal(0, effect.particleCount);
        Assert.False(effect.isPlaying);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_until_stopped()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 2 });
        var effect = AddEffect(host, e => { e.count = 0; e.rate = 20f; e.loop = true; e.lifetime = 0.5f; e.shape = ParticleShape.Cone; e.angle = 10f; });
        effect.Play();
        host.RunFor(2f);

        // At 20 per second with half a second of life, about 10 are alive at any time.
        Assert.InRange(effect.particleCount, 9, 11);
        foreach (var p in effect.particles)
            Assert.True(Vector3.Normalize(p.velocity).Z > MathF.Cos(10f * MathF.PI / 180f) - 1e-3f, "cone particles fly forward");

        effect.Stop();
        Assert.False(effect.isEmitting);
        Assert.True(effect.isPlaying);
        // A particle born just before Stop has 0.5 s to live, so 0.6 s empties the effect.
        host.RunFor(0.6f);
        Assert.Equal(0, effect.particleCount);
        Assert.False(effect.isPlaying);
    }

    [Fact]
    public void Activating_an_effect_that_plays_on_awake_bursts_and_deactivating_clears_it()
    {
        using var host = new HeadlessHost();
        var effect = AddEffect(host, e => { e.playOnAwake = true; e.count = 5; e.shape = ParticleShape.Circle; e.radius = 1f; });
        effect.sceneObject.SetActive(false);
        Assert.Equal(0, effect.particleCount);

        effect.sceneObject.SetActive(true);
        Assert.Equal(5, effect.particleCount);
        foreach (var p in effect.particles)
        {
            Assert.Equal(2f, p.position.Y, 4);
            // The circle lies flat around X 1 and Z 3, with the particles on its rim, not inside
            // it.
            Assert.Equal(1f, Vector2.Distance(new Vector2(p.position.X, p.position.Z), new Vector2(1, 3)), 3);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Only_a_cosmetic_burst_leaves_the_games_random_source_where_it_was(bool cosmetic, bool untouched)
    {
        int NextAfterBurst(bool withBurst)
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 5 });
            var effect = AddEffect(host, e => { e.count = 30; e.cosmetic = cosmetic; });
            if (withBurst) effect.Play();
            // The next draw shows whether the burst used this source: both runs start from seed 5,
            // so a burst that takes nothing leaves the same number.
            return host.Engine.Random.Range(0, int.MaxValue);
        }

        Assert.Equal(untouched, NextAfterBurst(withBurst: true) == NextAfterBurst(withBurst: false));
    }
}
