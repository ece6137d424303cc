/*
 * Checks the projectiles of ranged units: where they fly, whom their explosions hit and how large
 * those explosions look. A spell is put at its start with ResetSpell and sent off with
 * OnCastAction, then flies and explodes as frames run. The blast that does damage is a collider
 * opened for a moment, while what the player sees is a separate particle effect. The last test
 * ties the two together by measuring the sparks against the collider's radius.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class SpellTests
{
    private static T Projectile<T>(string name) where T : SpellBase
    {
        var template = Resources.Load<T>("Spells/" + name) ?? throw new InvalidOperationException($"no template Spells/{name}");
        return Component.Instantiate(template.sceneObject, Battlefield.map.transform).GetComponent<T>()!;
    }

    [Fact]
    public void AFireballLandsWhereTheTargetStoodAndExplodesOverWhereItIsNow()
    {
        using var field = new Battlefield();
        var target = Battlefield.Dummy(new Vector3(0, 0, 2));
        var fireball = Projectile<Fireball>("Fireball");
        var stood = target.transform.position;

        fireball.ResetSpell(new Vector3(0, 0, -6));
        fireball.OnCastAction(target);
        // The target moves after the cast, which separates the two positions: the fireball keeps
        // to the old one, and the explosion appears one unit above the new one.
        target.transform.position = new Vector3(3, 0, 4);
        field.host.RunFor(0.55f);

        Assert.Equal(stood, fireball.transform.position);
        Assert.Equal(new Vector3(3, 1, 4), fireball.explosionVFX.transform.position);
        Assert.True(fireball.explosionVFX.isPlaying);
    }

    [Fact]
    public void AnOpenExplosionHitsAnEnemyOnceAndOnlyWithinItsTenthOfASecond()
    {
        using var field = new Battlefield();
        var standing = Battlefield.Dummy(new Vector3(0, 0, 2), 100);
        var late = Battlefield.Dummy(new Vector3(6, 0, 2), 100);
        var blast = Projectile<Iceball>("Iceball").explosionCollider;
        blast.transform.position = new Vector3(0, 0.5f, 2);
        Assert.True(blast.CompareTag("SpellDouble"));

        blast.EnableCollider();
        // Longer than the tenth of a second for which the blast is open, so the second enemy steps
        // in only after it has closed.
        field.host.RunFor(0.2f);
        late.transform.position = new Vector3(0, 0, 2);
        field.host.RunFor(0.2f);

        // One opening costs 10 health, however many frames the enemy spends inside.
        Assert.Equal(90, standing.currentHealthPoint);
        Assert.Equal(100, late.currentHealthPoint);
        Assert.False(blast.GetComponent<Collider>()!.enabled);

        blast.EnableCollider();
        field.host.RunFor(0.2f);

        // Opening the blast again forgets who was hit before: the first enemy loses another 10,
        // and the second now loses its first 10.
        Assert.Equal(80, standing.currentHealthPoint);
        Assert.Equal(90, late.currentHealthPoint);
    }

    [Fact]
    public void AnArcherThrowsItsArrowsInTurnFromOneUnitAboveItself()
    {
        using var field = new Battlefield();
        var archer = Battlefield.Ally<ArcherUnit>("Archer", new Vector3(0, 0, -6));
        // The dummy fights back: the archer must outlive four throws.
        archer.maxHealthPoint = 1000;
        archer.Heal();
        var target = Battlefield.Dummy(new Vector3(0, 0, -1), 1000);
        var explosions = archer.arrows.Select(a => a.explosionVFX).ToArray();
        var starts = new List<(int arrow, Vector3 at)>();
        // Remembers the state of the previous frame, so that a throw is recorded once, when an
        // arrow goes from resting to flying, and not on every frame of its flight.
        var wasFlying = new bool[archer.arrows.Length];
        field.Play();
        field.Watch(2f + 4 * archer.attackDelay, () =>
        {
            for (var i = 0; i < archer.arrows.Length; i++)
            {
                var flying = Tweens.IsTweening(archer.arrows[i].transform);
                if (flying && !wasFlying[i]) starts.Add((i, archer.arrows[i].transform.position));
                wasFlying[i] = flying;
            }
        });

        Assert.True(starts.Count >= 4, $"only {starts.Count} throws");
        // With three arrows the expected order is 0, 1, 2, 0 and so on, so an arrow is thrown
        // again only after the other two.
        Assert.Equal(Enumerable.Range(0, starts.Count).Select(n => n % 3), starts.Select(s => s.arrow));
        Assert.All(starts, s => Assert.Equal(1f, s.at.Y, 3));
        Assert.True(target.currentHealthPoint < 1000);
        Assert.Equal("Spell", archer.arrows[0].explosionCollider.tag);
        Assert.Empty(field.errors);
    }

    /// <summary>
    /// Each row is a caster and a blast radius to set, where null keeps the radius from the
    /// content.
    /// </summary>
    public static TheoryData<string, float?> Blasts() => new()
    {
        { "Archer", null }, { "Mage", null }, { "Dragon", null },
        // A blast retuned in content, larger or smaller, shows at its new size with no other number to change.
        { "Mage", 2.5f }, { "Dragon", 0.2f },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void AnExplosionIsAsLargeAsTheBlastItsCastersProjectileHits(string caster, float? retunedRadius)
    {
        using var field = new Battlefield();
        var unit = Battlefield.Ally<RangedUnit>(caster, new Vector3(0, 0, -6));
        // The projectiles sit in a differently named array for each caster; the first one stands
        // for the rest.
        SpellBase spell = unit switch
        {
            ArcherUnit a => a.arrows[0],
            MageUnit m => m.fireballs[0],
            DragonUnit d => d.iceballs[0],
            _ => throw new InvalidOperationException(caster),
        };
        var sphere = spell.explosionCollider.GetComponent<SphereCollider>()!;
        if (retunedRadius is { } radius) sphere.radius = radius;
        // Read after the retuning and in world units, so that the scale of the collider's object
        // is included and the value can be compared with spark positions.
        var reach = sphere.worldRadius;
        var target = Battlefield.Dummy(new Vector3(0, 0, 2));

        spell.ResetSpell(new Vector3(0, 1, -6));
        spell.OnCastAction(target);
        var burst = spell.explosionVFX;
        var sparks = 0;
        var started = false;
        var over = false;
        // The limits start inside out, so the first spark sets both of them.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        // The first explosion only: how far apart its sparks fly across the ground.
        field.Watch(1.5f, () =>
        {
            if (over) return;
            if (!burst.isPlaying)
            {
                // Before the burst begins, started is false and the watch goes on. Once it has
                // played and stopped, over becomes true and any later burst is ignored.
                over = started;
                return;
            }
            started = true;
            foreach (var p in burst.particles)
            {
                sparks++;
                var ground = new Vector2(p.position.X, p.position.Z);
                min = Vector2.Min(min, ground);
                max = Vector2.Max(max, ground);
            }
        });
        // Half the wider side of the box around the sparks: if they span 4 units in X and 3 in Z,
        // the spread is 2.
        var spread = MathF.Max(max.X - min.X, max.Y - min.Y) / 2f;

        // Comes before the range check because without any sparks the limits were never set and
        // the spread means nothing.
        Assert.True(sparks > 0, "the explosion showed nothing");
        // The sparks reach out to about the blast's edge, and never far past it.
        Assert.InRange(spread, 0.7f * reach, 1.05f * reach);
        // Even for a blast shrunk to 0.2, the sparks must not fall below the smallest allowed
        // size.
        Assert.True(burst.size >= BlastLook.MinSparkSize);
    }
}
