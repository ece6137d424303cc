using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Owns the scene, the clocks, the generator, the waits, the tweens, physics, navigation and preferences,
/// and runs one frame at a time in a fixed order. One engine runs at a time in a process.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;
    private static readonly List<Action> StaticResets = [];

    private readonly List<Behaviour> _pendingStarts = [];
    private readonly FrameHookList _update = new(late: false);
    private readonly FrameHookList _lateUpdate = new(late: true);
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<Component> _awakeBatch = [];
    private PictureBook? _pictures;
    private bool _hookListsDirty;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Logger = new Logger { WriteToStderr = Options.LogToStderr };
        Clock = new FrameClock();
        Random = new RandomSource(Options.Seed);
        Callbacks = new DelayedCallbacks(Clock, Logger);
        Tweens = new TweenSystem(Clock, Logger);
        Triggers = new TriggerSystem(Logger);
        Navigation = new NavigationSystem();
        Particles = new ParticleStepper();
        Preferences = new Preferences(Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "prefs.json"), Logger)
        {
            SlowDiskMilliseconds = (int)Math.Clamp(Options.SlowDiskPause.TotalMilliseconds, 0, 1000),
        };
        Device = new DeviceInfo(Options.DataDirectory, Logger);
        Application = new ApplicationInfo(Options, Device, Callbacks, Logger);
        WebRequests = new WebRequestRegistry();
        Audio = new AudioSystem(Options.AudioOutput ?? new RecordingAudioOutput());
        Resources = new ResourceStore(Options.ContentDirectory, Logger);
        Resources.RegisterLoader<AudioClip>([".wav"], AudioClip.LoadWav);
        Input = new PointerState();
        EventSystem = new EventSystem(Input, Logger);
        Scene = new Scene(this);
        _current = this;
        Action[] resets;
        lock (StaticResets) resets = [.. StaticResets];
        foreach (var reset in resets) reset();
    }

    /// <summary>
    /// Registers a reset of process-wide game state (registries, singletons) that every new engine runs,
    /// so one run never leaks into the next.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    public static Engine? Current => _current;
    public static Engine Require => _current ?? throw new InvalidOperationException("no engine is running");

    public EngineOptions Options { get; }
    public Logger Logger { get; }
    public FrameClock Clock { get; }
    public RandomSource Random { get; }
    public DelayedCallbacks Callbacks { get; }
    public TweenSystem Tweens { get; }
    public TriggerSystem Triggers { get; }
    public NavigationSystem Navigation { get; }
    internal ParticleStepper Particles { get; }
    public Preferences Preferences { get; }
    public DeviceInfo Device { get; }
    public ApplicationInfo Application { get; }
    public WebRequestRegistry WebRequests { get; }
    public AudioSystem Audio { get; }
    public ResourceStore Resources { get; }

    /// <summary>The pictures of named sprites, read from the content the first time they are asked for.</summary>
    public PictureBook Pictures => _pictures ??= PictureBook.Load(Resources);

    public PointerState Input { get; }
    public EventSystem EventSystem { get; }
    internal CameraRegistry Cameras { get; } = new();
    public Scene Scene { get; private set; }
    public bool IsQuitting { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds, its phases in the order below.</summary>
    public void Step(float dt)
    {
        if (IsQuitting) return;
        // First, so every phase of the frame reads the same delta and the same time.
        Clock.Advance(dt);
        // Before anything else calls into behaviours: one made last frame (or between frames) is set up before
        // its first contact, tap or Update.
        RunPendingStarts();
        // Contacts from where last frame left everything, so Update sees this frame's hits and answers them at once.
        Triggers.Step();
        // Taps before Update, so what a button changed is what Update acts on in the same frame.
        EventSystem.Process();
        // The game's own decisions: they start bursts, waits, tweens and walks for the phases that follow.
        _update.Run(Logger);
        // After Update, so a burst Update started moves from where it was born in this same frame.
        Particles.Step(Clock.deltaTime);
        // Waits before tweens: a wait that kills or completes a tween does so before that tween moves again.
        Callbacks.RunDue();
        // Tweens place what they animate before agents move and before LateUpdate reads positions.
        Tweens.Update(Clock.deltaTime, Clock.unscaledDeltaTime);
        // Agents walk toward the destinations Update set, from where the tweens left them.
        Navigation.Step(Clock.deltaTime);
        // After everything has moved: followers (cameras, labels over units) see the frame's final positions.
        _lateUpdate.Run(Logger);
        // Destruction last of the game's phases: everything above may still reach an object destroyed this frame.
        FlushDestroyQueues();
        // The preference write after destruction, so what destruction steps store goes out with the frame's other values.
        Preferences.FlushIfDirty(Clock.unscaledTime);
    }

    // ---- creation -------------------------------------------------------------------------------

    /// <summary>Creates a live, active, empty object in the scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool isRectTransform = false) =>
        Scene.Add(new SceneObject(name, isRectTransform), parent);

    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = SceneObjectCloner.Clone(template, null);
        return Scene.Add(copy, parent);
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = SceneObjectCloner.Clone(template, null);
        if (parent is null)
        {
            copy.transform.localPosition = position;
            copy.transform.localRotation = rotation;
        }
        else
        {
            copy.transform.localPosition = parent.InverseTransformPoint(position);
            copy.transform.localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * rotation);
        }
        return Scene.Add(copy, parent);
    }

    public T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = SceneObjectCloner.Clone(template.sceneObject, map);
        Scene.Add(copy, parent);
        return (T)map[template];
    }

    /// <summary>Replaces every object that does not survive scene loads with the given detached roots.</summary>
    public void LoadScene(string name, IEnumerable<SceneObject> detachedRoots)
    {
        foreach (var root in Scene.RootObjects.ToArray())
            if (!root.SurvivesSceneLoad) DestroyImmediate(root);
        Scene.name = name;
        var roots = detachedRoots.ToList();
        foreach (var root in roots) AttachDetached(root, null);
        RefreshAndAwake(roots);
    }

    public void DontDestroyOnLoad(SceneObject obj) => obj.transform.root.sceneObject.SurvivesSceneLoad = true;

    internal void AddTree(SceneObject detachedRoot, Transform? parent)
    {
        if (detachedRoot.scene is not null) throw new InvalidOperationException($"{detachedRoot.name} is already in the scene");
        if (parent is not null && parent.sceneObject.scene != Scene) throw new InvalidOperationException($"{parent.name} is not in the scene");
        AttachDetached(detachedRoot, parent);
        RefreshAndAwake([detachedRoot]);
    }

    private void AttachDetached(SceneObject root, Transform? parent)
    {
        SetSceneRecursive(root.transform);
        if (parent is null) Scene.AddRoot(root);
        else parent.AttachChildSilently(root.transform);
    }

    private void SetSceneRecursive(Transform t)
    {
        t.sceneObject.scene = Scene;
        foreach (var child in t.children) SetSceneRecursive(child);
    }

    private void RefreshAndAwake(List<SceneObject> roots)
    {
        _awakeBatch.Clear();
        foreach (var root in roots)
        {
            var parentActive = root.parent?.activeInHierarchy ?? true;
            CollectActivation(root.transform, parentActive, _awakeBatch);
        }
        var batch = _awakeBatch.ToArray();
        _awakeBatch.Clear();
        AwakeComponents(batch);
    }

    // Marks the subtree active or not; collects components that have never been awakened.
    private static void CollectActivation(Transform t, bool parentActive, List<Component> toAwake)
    {
        var obj = t.sceneObject;
        obj.activeInHierarchy = parentActive && obj.activeSelf && !obj.isDestroyed;
        if (!obj.activeInHierarchy) return;
        foreach (var c in obj.components)
            if (!c.IsAwakened && !c.isDestroyed) toAwake.Add(c);
        foreach (var child in t.children) CollectActivation(child, true, toAwake);
    }

    /// <summary>Creation steps in execution order (stable within one order), each followed by its enable notice.</summary>
    internal void AwakeComponents(IReadOnlyList<Component> components)
    {
        var ordered = components.Count > 1
            ? components.OrderBy(static c => c is Behaviour b ? b.ExecutionOrder : 0).ToArray()
            : components;
        foreach (var c in ordered)
        {
            if (c.IsAwakened || c.isDestroyed || !c.sceneObject.activeInHierarchy) continue;
            c.IsAwakened = true;
            if (c is not Behaviour b) continue;
            if ((b.OverriddenHooks & Hooks.Awake) != 0) Guard(b, static x => x.Awake(), "Awake");
            if (b.enabled && !b.isDestroyed && b.sceneObject.activeInHierarchy) NotifyEnabled(b);
        }
    }

    private void NotifyEnabled(Behaviour b)
    {
        b.IsEnabledNotified = true;
        // Switched on again after its start: its per-frame hooks run again from its place.
        if (b.IsStarted) JoinFrameHooks(b);
        if ((b.OverriddenHooks & Hooks.OnEnable) != 0) Guard(b, static x => x.OnEnable(), "OnEnable");
        if (!b.IsStarted && !b.IsStartQueued && !b.isDestroyed)
        {
            b.IsStartQueued = true;
            _pendingStarts.Add(b);
        }
    }

    private void NotifyDisabled(Behaviour b)
    {
        b.IsEnabledNotified = false;
        _update.Leave(b);
        _lateUpdate.Leave(b);
        if ((b.OverriddenHooks & Hooks.OnDisable) != 0) Guard(b, static x => x.OnDisable(), "OnDisable");
    }

    // ---- activation -----------------------------------------------------------------------------

    internal void RefreshActivation(SceneObject obj)
    {
        if (obj.isDestroyed) return;
        var parentActive = obj.parent?.activeInHierarchy ?? true;
        var shouldBeActive = parentActive && obj.activeSelf;
        if (shouldBeActive == obj.activeInHierarchy) return;
        if (shouldBeActive)
        {
            var toAwake = new List<Component>();
            var toEnable = new List<Behaviour>();
            Activate(obj.transform, toAwake, toEnable);
            AwakeComponents(toAwake);
            foreach (var b in toEnable)
                if (b.enabled && !b.IsEnabledNotified && !b.isDestroyed && b.sceneObject.activeInHierarchy) NotifyEnabled(b);
        }
        else
        {
            Deactivate(obj.transform);
        }
    }

    private static void Activate(Transform t, List<Component> toAwake, List<Behaviour> toEnable)
    {
        var obj = t.sceneObject;
        if (!obj.activeSelf || obj.isDestroyed) return;
        obj.activeInHierarchy = true;
        foreach (var c in obj.components)
        {
            if (c.isDestroyed) continue;
            if (!c.IsAwakened) toAwake.Add(c);
            else if (c is Behaviour b) toEnable.Add(b);
        }
        foreach (var child in t.children) Activate(child, toAwake, toEnable);
    }

    private void Deactivate(Transform t)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy) return;
        foreach (var child in t.children) Deactivate(child);
        foreach (var c in obj.components)
        {
            if (c is not Behaviour b) continue;
            if (b.IsEnabledNotified) NotifyDisabled(b);
            Callbacks.Cancel(b);
        }
        obj.activeInHierarchy = false;
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.IsAwakened || b.isDestroyed || !b.sceneObject.activeInHierarchy) return;
        if (b.enabled && !b.IsEnabledNotified) NotifyEnabled(b);
        else if (!b.enabled && b.IsEnabledNotified) NotifyDisabled(b);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.parent is null) Scene.AddRoot(obj);
        else Scene.RemoveRoot(obj);
        var parentActive = obj.parent?.activeInHierarchy ?? true;
        if (obj.activeInHierarchy != (parentActive && obj.activeSelf)) RefreshActivation(obj);
    }

    // ---- destruction ----------------------------------------------------------------------------

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.isDestroyed || obj.IsDestroyQueued) return;
        if (delay > 0f)
        {
            Callbacks.Add(null, delay, () => Destroy(obj), unscaled: false);
            return;
        }
        if (obj.scene is null) { DestroyImmediate(obj); return; }
        obj.IsDestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.isDestroyed) return;
        if (component is Transform) { Destroy(component.sceneObject); return; }
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys at once: disable notices, then destruction steps, of the whole subtree.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        var subtree = new List<SceneObject>();
        CollectSubtree(obj.transform, subtree);
        foreach (var o in subtree)
            foreach (var c in o.components)
                if (c is Behaviour { IsEnabledNotified: true } b) NotifyDisabled(b);
        foreach (var o in subtree)
            foreach (var c in o.components)
                if (c is Behaviour { IsAwakened: true } b && (b.OverriddenHooks & Hooks.OnDestroy) != 0)
                    Guard(b, static x => x.OnDestroy(), "OnDestroy");
        foreach (var o in subtree)
        {
            foreach (var c in o.components)
            {
                c.MarkDestroyed();
                if (c is Behaviour b) Callbacks.Cancel(b);
            }
            o.isDestroyed = true;
            o.activeInHierarchy = false;
        }
        if (obj.transform.parent is not null) obj.transform.DetachFromParentSilently();
        else Scene.RemoveRoot(obj);
        _hookListsDirty = true;
    }

    private static void CollectSubtree(Transform t, List<SceneObject> into)
    {
        into.Add(t.sceneObject);
        foreach (var child in t.children) CollectSubtree(child, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.isDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.IsEnabledNotified) NotifyDisabled(b);
            if (b.IsAwakened && (b.OverriddenHooks & Hooks.OnDestroy) != 0) Guard(b, static x => x.OnDestroy(), "OnDestroy");
            Callbacks.Cancel(b);
        }
        c.MarkDestroyed();
        c.sceneObject.RemoveComponent(c);
        _hookListsDirty = true;
    }

    private void FlushDestroyQueues()
    {
        // Destruction steps may queue more destruction: keep going until nothing is left.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var objects = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objects) DestroyImmediate(o);
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components) DestroyComponentNow(c);
        }
        if (_hookListsDirty)
        {
            _pendingStarts.RemoveAll(static b => b.isDestroyed);
            _hookListsDirty = false;
        }
        _update.Compact();
        _lateUpdate.Compact();
    }

    // ---- frame hooks ----------------------------------------------------------------------------

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        // Starts may create objects whose own starts join this same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            b.IsStartQueued = false;
            if (b.isDestroyed || !b.isActiveAndEnabled || b.IsStarted) continue;
            b.IsStarted = true;
            if ((b.OverriddenHooks & Hooks.Start) != 0) Guard(b, static x => x.Start(), "Start");
            JoinFrameHooks(b);
        }
        _pendingStarts.Clear();
        // A wait for each behaviour run every frame: a crowd of soldiers each waiting on a blow sizes nothing.
        Callbacks.EnsureRoom(_update.Count);
    }

    private void JoinFrameHooks(Behaviour b)
    {
        if ((b.OverriddenHooks & Hooks.Update) != 0) _update.Add(b);
        if ((b.OverriddenHooks & Hooks.LateUpdate) != 0) _lateUpdate.Add(b);
    }

    private void Guard(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try { hook(b); }
        catch (Exception e) { Logger.Exception(e, $"{hookName} of {b}"); }
    }

    // ---- application notices --------------------------------------------------------------------

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsQuitting || IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in AllAwakenedBehaviours())
            if ((b.OverriddenHooks & Hooks.OnApplicationPause) != 0 && !b.isDestroyed)
                Guard(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
        if (paused) Preferences.Flush();
    }

    /// <summary>
    /// The quit notice to every behaviour, then everything is destroyed and preferences are written; requests
    /// still in flight get <see cref="EngineOptions.QuitRequestGrace"/> to finish before the rest are aborted.
    /// </summary>
    public void Quit()
    {
        if (IsQuitting) return;
        foreach (var b in AllAwakenedBehaviours())
            if ((b.OverriddenHooks & Hooks.OnApplicationQuit) != 0 && !b.isDestroyed)
                Guard(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        IsQuitting = true;
        foreach (var root in Scene.RootObjects.ToArray()) DestroyImmediate(root);
        Preferences.Flush();
        WebRequests.WaitForInFlight(Options.QuitRequestGrace);
        WebRequests.AbortAll();
    }

    private List<Behaviour> AllAwakenedBehaviours()
    {
        var all = new List<Behaviour>();
        foreach (var root in Scene.RootObjects)
            foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
                if (b.IsAwakened) all.Add(b);
        return all;
    }

    public void Dispose()
    {
        if (!IsQuitting) Quit();
        Logger.Dispose();
        if (_current == this) _current = null;
    }
}
