/*
 * Checks when trigger colliders report an entry, and to whom. The tests place spheres or boxes in
 * a headless host, step it, and count what a ContactLog on the object received. An entry goes to
 * both sides once when a pair starts to overlap, provided at least one of the two is a trigger; it
 * comes again after the pair has parted or a collider was switched off and on. The scattered crowd
 * compares the counts with a check of all pairs, and the last test destroys a collider's object
 * from inside its own entry call.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests.World;

[Collection("Engine")]
public sealed class TriggerTests
{
    private sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Grows by one per entry and is not emptied, so the counts in the tests add up over a
        /// whole run.
        /// </summary>
        public readonly List<Collider> entered = [];
        protected internal override void OnTriggerEnter(Collider other) => entered.Add(other);
    }

    private static (SphereCollider collider, ContactLog log) AddSphere(HeadlessHost host, string name, Vector3 at, float radius, bool isTrigger)
    {
        var obj = host.Engine.CreateObject(name);
        obj.transform.position = at;
        var collider = obj.AddComponent<SphereCollider>();
        collider.radius = radius;
        collider.isTrigger = isTrigger;
        return (collider, obj.AddComponent<ContactLog>());
    }

    [Fact]
    public void An_opened_trigger_over_a_standing_collider_enters_once_per_opening()
    {
        using var host = new HeadlessHost();
        var (enemyCollider, enemy) = AddSphere(host, "Enemy", Vector3.Zero, 0.5f, isTrigger: false);
        var (spell, blast) = AddSphere(host, "Blast", new Vector3(0.8f, 0, 0), 0.5f, isTrigger: true);
        spell.sceneObject.tag = "Spell";
        // The spheres are 0.8 apart with radii adding up to 1, so they overlap already; only the
        // disabled collider keeps the entry back.
        spell.enabled = false;
        host.RunFor(0.5f);
        Assert.Empty(enemy.entered);

        spell.enabled = true;
        host.RunFor(0.5f);
        Assert.Equal([spell], enemy.entered);
        Assert.Equal([enemyCollider], blast.entered);
        Assert.Equal("Spell", enemy.entered[0].tag);

        spell.enabled = false;
        host.Step();
        spell.enabled = true;
        host.RunFor(0.5f);
        Assert.Equal(2, enemy.entered.Count);

        // Closed and opened again within one frame still counts as a new opening.
        spell.enabled = false;
        spell.enabled = true;
        host.Step();
        Assert.Equal(3, enemy.entered.Count);
    }

    [Fact]
    public void Walking_out_and_back_in_enters_again_and_a_pair_of_solid_colliders_never_reports()
    {
        using var host = new HeadlessHost();
        var (_, walker) = AddSphere(host, "Walker", new Vector3(-3, 0, 0), 0.5f, isTrigger: false);
        var (_, zone) = AddSphere(host, "Zone", Vector3.Zero, 1f, isTrigger: true);
        var (_, rock) = AddSphere(host, "Rock", new Vector3(-3, 0, 0.2f), 0.5f, isTrigger: false);

        // Walker and zone touch within 0.5 + 1 = 1.5. The walker is out at -3, enters at -1, stays
        // in at 0 and 1, leaves at 3 and enters again at 0: two entries. The rock overlaps the
        // walker at -3, but neither is a trigger.
        foreach (var x in new[] { -3f, -1f, 0f, 1f, 3f, 0f })
        {
            walker.transform.position = new Vector3(x, 0, 0);
            host.Step();
        }

        Assert.Equal(2, walker.entered.Count);
        Assert.Equal(2, zone.entered.Count);
        Assert.Empty(rock.entered);
    }

    /// <summary>
    /// The scale applies to the second shape alone: a sphere of 0.5 at scale 2 reaches 1, so with
    /// the first's 0.5 the pair touches up to 1.5, and 1.45 is a hit. A box size is a full edge, so
    /// a box of 1 reaches 0.5 from its centre.
    /// </summary>
    [Theory]
    // Shapes: s = sphere (radius), b = box (size); the second shape is moved to (dx, 0, 0).
    [InlineData("s", 0.5f, "s", 0.5f, 0.99f, 1f, true)]
    [InlineData("s", 0.5f, "s", 0.5f, 1.01f, 1f, false)]
    [InlineData("s", 0.5f, "s", 0.5f, 1.45f, 2f, true)]
    [InlineData("s", 0.5f, "b", 1f, 0.99f, 1f, true)]
    [InlineData("s", 0.5f, "b", 1f, 1.01f, 1f, false)]
    [InlineData("b", 1f, "s", 0.5f, 1.4f, 2f, true)]
    [InlineData("b", 1f, "b", 1f, 0.99f, 1f, true)]
    [InlineData("b", 1f, "b", 1f, 1.5f, 1f, false)]
    [InlineData("b", 1f, "b", 1f, 1.4f, 2f, true)]
    public void Overlap_follows_the_shapes_and_the_scale(string firstShape, float firstSize, string secondShape, float secondSize, float dx, float secondScale, bool touching)
    {
        using var host = new HeadlessHost();
        var first = host.Engine.CreateObject("First");
        var second = host.Engine.CreateObject("Second");
        second.transform.position = new Vector3(dx, 0, 0);
        second.transform.localScale = new Vector3(secondScale);
        // Only the first shape is a trigger, while the log sits on the solid second one, which
        // must be told as well.
        AddShape(first, firstShape, firstSize).isTrigger = true;
        AddShape(second, secondShape, secondSize);
        var log = second.AddComponent<ContactLog>();

        host.Step();

        Assert.Equal(touching, log.entered.Count == 1);
    }

    private static Collider AddShape(SceneObject obj, string shape, float size)
    {
        if (shape == "s")
        {
            var sphere = obj.AddComponent<SphereCollider>();
            sphere.radius = size;
            return sphere;
        }
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        return box;
    }

    [Fact]
    public void A_scattered_crowd_reports_exactly_the_overlapping_pairs()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 7 });
        var rng = new System.Random(3);
        var colliders = new List<(SphereCollider collider, ContactLog log)>();
        for (var i = 0; i < 300; i++)
        {
            var at = new Vector3((float)rng.NextDouble() * 30f, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 30f);
            // Even numbers are triggers and radii run from 0.2 to 1, so the crowd has solid pairs,
            // mixed pairs and trigger pairs.
            colliders.Add(AddSphere(host, $"C{i}", at, 0.2f + (float)rng.NextDouble() * 0.8f, isTrigger: i % 2 == 0));
        }
        // Two colliders far larger than the rest, touching each other.
        colliders.Add(AddSphere(host, "Big", new Vector3(15, 1, 15), 9f, isTrigger: true));
        // Their centres are about 14.1 apart and their radii add up to 21.
        colliders.Add(AddSphere(host, "Bigger", new Vector3(5, 1, 25), 12f, isTrigger: false));

        host.Step();

        var expected = new int[colliders.Count];
        for (var i = 0; i < colliders.Count; i++)
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var (a, b) = (colliders[i].collider, colliders[j].collider);
                if (!a.isTrigger && !b.isTrigger) continue;
                // The objects are not scaled, so the radii hold in world units and can be set
                // against the distance of the centres.
                var reach = a.radius + b.radius;
                if (Vector3.DistanceSquared(a.transform.position, b.transform.position) > reach * reach) continue;
                expected[i]++;
                expected[j]++;
            }
        Assert.True(expected.Sum() > 100, "the fixture has plenty of contacts");
        for (var i = 0; i < colliders.Count; i++) Assert.Equal(expected[i], colliders[i].log.entered.Count);

        // Contacts that last must not be reported again in later frames.
        host.RunFor(0.2f);
        for (var i = 0; i < colliders.Count; i++) Assert.Equal(expected[i], colliders[i].log.entered.Count);
    }

    [Fact]
    public void Destroying_one_side_during_its_entry_forgets_the_pair_and_play_goes_on()
    {
        using var host = new HeadlessHost();
        var (_, target) = AddSphere(host, "Target", Vector3.Zero, 0.5f, isTrigger: false);
        var (trap, _) = AddSphere(host, "Trap", Vector3.Zero, 0.5f, isTrigger: true);
        var (_, other) = AddSphere(host, "Other", new Vector3(0.3f, 0, 0), 0.5f, isTrigger: false);
        // The trap overlaps both solids and destroys its own object on entry; each solid must
        // still get its one entry, and no contact may be left afterwards.
        trap.sceneObject.AddComponent<DestroyOnEntry>();

        host.RunFor(0.2f);

        Assert.True(trap.sceneObject.isDestroyed);
        Assert.Single(target.entered);
        Assert.Single(other.entered);
        Assert.Equal(0, host.Engine.Triggers.contactCount);
        Assert.DoesNotContain(host.LogEntries, e => e.level >= LogLevel.Warning);
    }

    private sealed class DestroyOnEntry : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => Destroy(sceneObject);
    }
}
