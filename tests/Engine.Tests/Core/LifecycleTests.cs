/*
 * Checks the order and number of lifecycle hooks: awakening, enabling, starting, updating,
 * destruction, and the pause and quit notices. Recording behaviours write "label.Hook" into a
 * journal list shared by the objects of a test, and the tests compare that list with the expected
 * sequence, often clearing it first to leave setup out. Adding objects, activating them and
 * DestroyImmediate take effect inside the call, whereas Start, the updates and ordinary
 * destruction need the host to step. The small behaviours at the end act from within a frame,
 * where the order is easiest to break.
 */
namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class LifecycleTests
{
    /// <summary>
    /// Label and journal are set while the object is outside any scene, so they are in place when
    /// Awake first writes to them. The early flag picks the behaviour type that runs ahead of the
    /// others.
    /// </summary>
    private static SceneObject Recorded(string name, List<string> journal, bool early = false, bool active = true)
    {
        var obj = new SceneObject(name);
        var b = early ? obj.AddComponent<EarlyRecordingBehaviour>() : obj.AddComponent<RecordingBehaviour>();
        b.label = name;
        b.journal = journal;
        obj.SetActive(active);
        return obj;
    }

    [Fact]
    public void SceneLoadAwakensEveryoneParentsFirstBeforeAnyStartThenUpdatesInOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var root = Recorded("Root", journal);
        Recorded("Child", journal).transform.SetParent(root.transform);
        var other = Recorded("Other", journal);

        // Child is not passed in; it comes along under Root.
        host.Engine.LoadScene("Test", [root, other]);
        // Awake and OnEnable run as a pair for one object before the next is touched, parent
        // before child. No Start appears until the first step.
        Assert.Equal(["Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable", "Other.Awake", "Other.OnEnable"], journal);

        journal.Clear();
        host.Step();
        Assert.Equal(
            ["Root.Start", "Child.Start", "Other.Start", "Root.Update", "Child.Update", "Other.Update",
             "Root.LateUpdate", "Child.LateUpdate", "Other.LateUpdate"], journal);
    }

    [Fact]
    public void ExecutionOrderRunsTheEarlyTypeFirstWhereverItSits()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var plain = Recorded("Plain", journal);
        // Listed second on purpose, so that coming first can only be due to its type.
        var hub = Recorded("Hub", journal, early: true);

        host.Engine.LoadScene("Test", [plain, hub]);
        host.Step();

        Assert.Equal("Hub.Awake", journal[0]);
        Assert.True(journal.IndexOf("Hub.Start") < journal.IndexOf("Plain.Start"));
        Assert.True(journal.IndexOf("Hub.Update") < journal.IndexOf("Plain.Update"));
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = host.Engine.CreateObject("Spawner").AddComponent<SpawnOnFirstUpdate>();
        // Adds the object in the middle of the Update pass. It awakens within the call, but gets
        // no Start, Update or LateUpdate in that frame.
        spawner.spawn = () => host.Scene.Add(Recorded("Spawned", journal));

        host.Step();
        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable"], journal);
        host.Step();
        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable", "Spawned.Start", "Spawned.Update", "Spawned.LateUpdate"], journal);
    }

    [Fact]
    public void InactiveObjectAwakensOnFirstActivationAndDisabledBehaviourWaitsForStart()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var sleeper = host.Scene.Add(Recorded("Sleeper", journal, active: false));
        host.Step();
        // An inactive object gets no hook at all, not even Awake, however many frames pass.
        Assert.Empty(journal);

        sleeper.SetActive(true);
        Assert.Equal(["Sleeper.Awake", "Sleeper.OnEnable"], journal);

        var behaviour = sleeper.GetComponent<RecordingBehaviour>()!;
        // Switched off after awakening but before its first frame, so Start is still owed to it.
        behaviour.enabled = false;
        host.Step();
        Assert.DoesNotContain("Sleeper.Start", journal);

        behaviour.enabled = true;
        host.Step();
        // OnEnable appears twice and Awake once; the owed Start comes in the first frame after
        // enabling, just before the first Update.
        Assert.Equal(["Sleeper.Awake", "Sleeper.OnEnable", "Sleeper.OnDisable", "Sleeper.OnEnable", "Sleeper.Start", "Sleeper.Update", "Sleeper.LateUpdate"], journal);
    }

    [Fact]
    public void DeactivatingAParentStopsTheSubtreeAndReactivatingResumesIt()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var root = Recorded("Root", journal);
        Recorded("Child", journal).transform.SetParent(root.transform);
        host.Scene.Add(root);
        host.Step();
        journal.Clear();

        root.SetActive(false);
        host.Step();
        // Disabling goes child first, the reverse of enabling, where the parent leads.
        Assert.Equal(["Child.OnDisable", "Root.OnDisable"], journal);
        Assert.False(root.transform.GetChild(0).sceneObject.activeInHierarchy);

        journal.Clear();
        root.SetActive(true);
        host.Step();
        // Start is missing because it already ran before the pause in activity; only OnEnable and
        // the updates come back.
        Assert.Equal(["Root.OnEnable", "Child.OnEnable", "Root.Update", "Child.Update", "Root.LateUpdate", "Child.LateUpdate"], journal);
    }

    [Fact]
    public void ABehaviourSwitchedOnAgainRunsInItsOwnPlaceAndInThisFrameOnlyWhenItsTurnIsStillAhead()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (first, sleeper, last) = (Switching("First", journal), Recorded("Sleeper", journal), Switching("Last", journal));
        var after = Recorded("After", journal);
        // The order of adding is the order of updating: First, Sleeper, Last, After.
        foreach (var obj in new[] { first, sleeper, last, after }) host.Scene.Add(obj);
        var behaviour = sleeper.GetComponent<RecordingBehaviour>()!;
        // Gets Start done for all four, so it does not show up in the sequences below.
        host.Step();

        // Switched off for a few frames, then on again between frames: back in its place.
        behaviour.enabled = false;
        host.RunFor(0.05f);
        behaviour.enabled = true;
        journal.Clear();
        host.Step();
        Assert.Equal(["First.Update", "Sleeper.Update", "Last.Update", "After.Update",
            "First.LateUpdate", "Sleeper.LateUpdate", "Last.LateUpdate", "After.LateUpdate"], journal);

        // Switched on by one that runs before it: in this frame's pass.
        behaviour.enabled = false;
        host.RunFor(0.05f);
        first.GetComponent<SwitchingBehaviour>()!.onUpdate = () => behaviour.enabled = true;
        journal.Clear();
        host.Step();
        // Sleeper.OnEnable follows First.Update because the recording comes before the action, and
        // Sleeper's own turn is still ahead.
        Assert.Equal(["First.Update", "Sleeper.OnEnable", "Sleeper.Update", "Last.Update", "After.Update"], journal.Take(5));

        // Switched on by one that runs after it: its turn has gone this frame; the one after still runs once.
        behaviour.enabled = false;
        host.RunFor(0.05f);
        last.GetComponent<SwitchingBehaviour>()!.onUpdate = () => behaviour.enabled = true;
        journal.Clear();
        host.Step();
        // Sleeper misses the Update pass but joins LateUpdate, which begins later. After must be
        // neither skipped nor run twice when Sleeper goes back in ahead of it.
        Assert.Equal(["First.Update", "Last.Update", "Sleeper.OnEnable", "After.Update",
            "First.LateUpdate", "Sleeper.LateUpdate", "Last.LateUpdate", "After.LateUpdate"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["First.Update", "Sleeper.Update", "Last.Update", "After.Update"], journal.Take(4));
    }

    [Fact]
    public void UpdateHintsComeAheadOfEachUpdateAndChangeNeitherItsOrderNorWhoRuns()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var crowd = new List<HintedBehaviour>();
        for (var i = 0; i < 12; i++)
        {
            var obj = new SceneObject($"U{i}");
            var b = obj.AddComponent<HintedBehaviour>();
            (b.label, b.journal) = (obj.name, journal);
            crowd.Add(b);
            host.Scene.Add(obj);
        }
        // Takes Start and the first frame out of the way, so the journal below holds one ordinary
        // frame.
        host.Step();
        // U3 switches off U6 after U6 has been hinted (four places ahead): U6's Update must not run.
        crowd[3].onUpdate = () => crowd[6].enabled = false;
        journal.Clear();
        host.Step();

        var updates = journal.Where(e => e.EndsWith(".Update")).ToList();
        // All but U6, in the order added: the hint neither lets a disabled behaviour run nor moves
        // its neighbours.
        Assert.Equal(crowd.Where(b => b != crowd[6]).Select(b => $"{b.label}.Update"), updates);
        // The check begins at U4, the first with a behaviour four places before it; the first four
        // have none to be hinted from. U6 is left out because it has no Update to compare with.
        foreach (var b in crowd.Skip(4).Where(b => b != crowd[6]))
            Assert.True(journal.IndexOf($"{b.label}.Hint") < journal.IndexOf($"{b.label}.Update"), $"{b.label} hinted after its Update");
        // Everything from the first LateUpdate on belongs to the later pass, which must run
        // without hints.
        var lateStart = journal.FindIndex(e => e.EndsWith(".LateUpdate"));
        Assert.DoesNotContain(journal.Skip(lateStart), e => e.EndsWith(".Hint"));
        Assert.Equal(crowd.Where(b => b != crowd[6]).Select(b => $"{b.label}.LateUpdate"), journal.Skip(lateStart).Where(e => e.EndsWith(".LateUpdate")));
    }

    private sealed class HintedBehaviour : RecordingBehaviour
    {
        [NonSerialized] public Action? onUpdate;

        protected internal override void PrefetchForUpdate() => journal?.Add($"{label}.Hint");

        protected internal override void Update()
        {
            // Recorded before the action, so whatever the action causes stands after this Update
            // in the journal.
            base.Update();
            onUpdate?.Invoke();
            // Cleared after the call, so the action runs once; one that assigned a new onUpdate
            // would lose it here.
            onUpdate = null;
        }
    }

    private static SceneObject Switching(string name, List<string> journal)
    {
        var obj = new SceneObject(name);
        var b = obj.AddComponent<SwitchingBehaviour>();
        (b.label, b.journal) = (name, journal);
        return obj;
    }

    [Fact]
    public void EndOfFrameDestructionKeepsTheObjectUntilTheFrameEnds()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Added before the probe, so the victim has had its Update when the probe destroys it.
        var victim = host.Scene.Add(Recorded("Victim", journal));
        var probe = host.Engine.CreateObject("Probe").AddComponent<DestroyAndProbe>();
        probe.victim = victim;
        host.Step();

        Assert.True(probe.aliveRightAfterDestroy);
        Assert.True(probe.victimStillUpdatedInLateUpdate);
        Assert.False(victim.IsAlive());
        // The journal is filtered to these two entries because the victim also ran its normal
        // hooks in the same frame.
        Assert.Equal(["Victim.OnDisable", "Victim.OnDestroy"], journal.Where(e => e is "Victim.OnDisable" or "Victim.OnDestroy"));
        Assert.Null(host.Find("Victim"));
    }

    [Fact]
    public void DestroyImmediateRunsDisableThenDestroyForTheWholeSubtreeAtOnce()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var root = Recorded("Root", journal);
        Recorded("Child", journal).transform.SetParent(root.transform);
        host.Scene.Add(root);
        // Drops the awakening entries, leaving only what the destruction writes.
        journal.Clear();

        host.Engine.DestroyImmediate(root);

        // Two passes over the tree, both parent first: all are disabled before any is destroyed.
        // Plain deactivation differs, as there the child is disabled first.
        Assert.Equal(["Root.OnDisable", "Child.OnDisable", "Root.OnDestroy", "Child.OnDestroy"], journal);
        Assert.False(root.IsAlive());
        Assert.False(root.GetComponent<RecordingBehaviour>().IsAlive());
        // The hierarchy can still be walked after destruction, so the child is reached through its
        // dead parent.
        Assert.False(root.transform.GetChild(0).GetComponent<RecordingBehaviour>().IsAlive());
        Assert.Empty(host.Scene.RootObjects);
        // A reference kept to the destroyed object still gets components, and none of them counts as alive.
        Assert.False(root.AddComponent<RecordingBehaviour>().IsAlive());
    }

    [Fact]
    public void DelayedDestroyWaitsOnTheGameClock()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Timed");
        host.Engine.Destroy(obj, 1f);
        // The 1 second delay is on the game clock, so 2 seconds of stepping with the scale at 0
        // must not use it up.
        host.Engine.Clock.timeScale = 0f;
        host.RunFor(2f);
        Assert.True(obj.IsAlive());
        host.Engine.Clock.timeScale = 1f;
        // Slightly more than the full delay, since none of it has passed yet.
        host.RunFor(1.05f);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void SceneLoadReplacesEverythingButSurvivors()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var hub = host.Scene.Add(Recorded("Hub", journal));
        host.Engine.DontDestroyOnLoad(hub);
        var old = host.Scene.Add(Recorded("Old", journal));

        host.Engine.LoadScene("Next", [new SceneObject("New")]);

        Assert.True(hub.IsAlive());
        Assert.False(old.IsAlive());
        // Survivors stay ahead of the new roots in the list.
        Assert.Equal(["Hub", "New"], host.Scene.RootObjects.Select(o => o.name));
    }

    [Fact]
    public void QuitNoticeReachesEveryBehaviourBeforeTheSceneIsDestroyed()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.Add(Recorded("A", journal));
        // Inactive from the start and so never awakened. It gets no quit, disable or destroy call,
        // which is why only A appears below.
        host.Scene.Add(Recorded("B", journal, active: false));
        host.Step();
        journal.Clear();

        host.Engine.Quit();

        // The notice comes while A is still enabled, ahead of the teardown.
        Assert.Equal(["A.Quit", "A.OnDisable", "A.OnDestroy"], journal);
        Assert.True(host.Engine.IsQuitting);
        Assert.Empty(host.Scene.RootObjects);
    }

    [Fact]
    public void PauseAndResumeNoticesReachAwakenedBehaviours()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.Add(Recorded("A", journal));
        journal.Clear();

        host.Engine.SetPaused(true);
        // Repeats the current state, so it must not send a second Pause.
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);

        // Neither notice waits for a frame: the host is not stepped in this test.
        Assert.Equal(["A.Pause", "A.Resume"], journal);
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndOthersStillRun()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Added before Fine, so its exception strikes while Fine still has its turn to come.
        host.Engine.CreateObject("Broken").AddComponent<ThrowingBehaviour>();
        host.Scene.Add(Recorded("Fine", journal));

        host.Step();

        Assert.Contains("Fine.Update", journal);
        // The log entry names both the hook and the object, which is how a failing behaviour is
        // found.
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Error && e.message.Contains("Update of Broken"));
    }

    /// <summary>Records its hooks and runs <see cref="onUpdate"/> once, in its next Update.</summary>
    private sealed class SwitchingBehaviour : RecordingBehaviour
    {
        [NonSerialized] public Action? onUpdate;

        protected internal override void Update()
        {
            base.Update();
            onUpdate?.Invoke();
            onUpdate = null;
        }
    }

    private sealed class SpawnOnFirstUpdate : Behaviour
    {
        [NonSerialized] public Action? spawn;

        protected internal override void Update()
        {
            spawn?.Invoke();
            // Without this the spawner would add another object in the second frame and spoil the
            // expected journal.
            spawn = null;
        }
    }

    private sealed class DestroyAndProbe : Behaviour
    {
        [NonSerialized] public SceneObject? victim;
        [NonSerialized] public bool aliveRightAfterDestroy;
        [NonSerialized] public bool victimStillUpdatedInLateUpdate;

        protected internal override void Update()
        {
            Destroy(victim);
            // Read straight after the request, to show that destruction waits and does not happen
            // inside the call.
            aliveRightAfterDestroy = victim.IsAlive();
        }

        /// <summary>
        /// Rewritten in each LateUpdate, so it tells about the destroying frame only if the host is
        /// stepped once; a further frame would find the victim gone and set it to false.
        /// </summary>
        protected internal override void LateUpdate() => victimStillUpdatedInLateUpdate = victim.IsAlive() && victim!.activeInHierarchy;
    }

    private sealed class ThrowingBehaviour : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
