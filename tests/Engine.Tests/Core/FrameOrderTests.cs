/*
 * Fixes the order of the phases within a single frame. The test builds one object per phase, lets
 * them settle, then arms a FrameJournal, gives each phase something to do and steps once. Phases
 * with a hook or handler note themselves through Probe, Doomed and the lambdas; the silent ones
 * are detected by comparing particle age, agent position and the preference write count with the
 * values taken in Arm.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class FrameOrderTests
{
    /// <summary>
    /// The phases of one frame as they happen. Hooks and handlers write their own entry; the phases that call
    /// nothing back (particles, agents, the preference write) are written the first time their work shows,
    /// which every entry and the end of the frame look for.
    /// </summary>
    private sealed class FrameJournal(ParticleEffect sparks, NavAgent walker, Preferences preferences)
    {
        public readonly List<string> entries = [];
        private float _sparkAge;
        private Vector3 _walkerAt;
        private int _writes;

        /// <summary>
        /// Takes the baselines that CatchUp compares with. A particle must already exist, or
        /// reading index 0 fails, so the effect has to run for a while first.
        /// </summary>
        public void Arm()
        {
            entries.Clear();
            _sparkAge = sparks.particles[0].age;
            _walkerAt = walker.transform.position;
            _writes = preferences.WriteCount;
        }

        public void Note(string phase)
        {
            // Looks for silent work before adding the entry, so that work lands ahead of the phase
            // now starting.
            CatchUp();
            entries.Add(phase);
        }

        public void CatchUp()
        {
            // The Contains check keeps a phase to one entry, since the value stays changed for the
            // rest of the frame. Two silent phases with no noted phase between them would be
            // listed in the order of these checks, not in the order they ran.
            if (sparks.particles[0].age != _sparkAge && !entries.Contains("particles")) entries.Add("particles");
            if (walker.transform.position != _walkerAt && !entries.Contains("navigation")) entries.Add("navigation");
            if (preferences.WriteCount != _writes && !entries.Contains("preference write")) entries.Add("preference write");
        }
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Stays null during the warm-up, so those frames note nothing.
        /// </summary>
        [NonSerialized] public FrameJournal? journal;

        protected internal override void Update() => journal?.Note("Update");
        protected internal override void LateUpdate() => journal?.Note("LateUpdate");
        protected internal override void OnTriggerEnter(Collider other) => journal?.Note("trigger");
    }

    private sealed class Doomed : Behaviour
    {
        [NonSerialized] public FrameJournal? journal;

        protected internal override void OnDestroy() => journal?.Note("destruction");
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var probe = engine.CreateObject("Probe").AddComponent<Probe>();
        // Starts disabled while it overlaps the Wall's collider at the same spot; enabling it
        // later makes the trigger fire in the measured frame.
        var blast = probe.sceneObject.AddComponent<SphereCollider>();
        (blast.isTrigger, blast.enabled) = (true, false);
        // One particle with a life of 100 s outlasts the test, so its age changes only by growing.
        var sparks = engine.CreateObject("Sparks").AddComponent<ParticleEffect>();
        (sparks.loop, sparks.count, sparks.lifetime) = (true, 1, 100f);
        var ground = engine.CreateObject("Ground").AddComponent<NavSurface>();
        ground.size = new Vector2(40, 40);
        var walker = engine.CreateObject("Walker").AddComponent<NavAgent>();
        engine.CreateObject("Wall").AddComponent<SphereCollider>();
        var doomed = engine.CreateObject("Doomed").AddComponent<Doomed>();
        // Gets the Start calls and the first particle out of the way before the journal is armed.
        host.RunFor(1.5f);

        var journal = new FrameJournal(sparks, walker, engine.Preferences);
        (probe.journal, doomed.journal) = (journal, journal);
        journal.Arm();
        blast.enabled = true;
        engine.EventSystem.PlayAreaTapped += _ => journal.Note("pointer");
        host.SetPointer(new Vector2(10, 10), pressed: true);
        probe.Invoke(0f, () => journal.Note("delayed callback"));
        Tween.To(() => 0f, _ => journal.Note("tween"), 1f, 1f, probe);
        walker.destination = new Vector3(0, 0, 10);
        engine.Destroy(doomed.sceneObject);
        engine.Preferences.SetInt("FRAME", 1);

        host.Step();
        // The preference write comes after the last hook, so no later entry would reveal it; this
        // final look does.
        journal.CatchUp();

        Assert.Equal(
        [
            "trigger",
            "pointer",
            "Update",
            "particles",
            "delayed callback",
            "tween",
            "navigation",
            "LateUpdate",
            "destruction",
            "preference write",
        ], journal.entries);
    }
}
