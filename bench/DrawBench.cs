/*
 * Run opens the window, builds the field and the interface in a headless host, and lets Measure
 * drive whole frames through WindowFrame. The scene as it stands after the last measured frame is
 * then copied into a DrawFloor, which draws that still picture for the same number of frames.
 * Drill keeps the units moving meanwhile, so the engine step and the draw have changing transforms
 * to deal with. Figures go to BenchReport, where the floor turns the frame time into a ratio.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fendrel.Desktop;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Raylib_cs;
using Material = Fendrel.Engine.Material;

namespace Fendrel.Bench;

/// <summary>
/// Frames per second of the window with 200 animated, lit units (three primitives each) on a ground under an
/// interface of panels and labels, no frame cap, with the time of a frame split into the engine step, the draw
/// submission and the present; then the same picture drawn by raylib alone (<see cref="DrawFloor"/>) as the floor.
/// Needs a display: run it under xvfb-run; without one it says so and records nothing.
/// </summary>
public static class DrawBench
{
    /// <summary>
    /// Must fit the rest of the class: UnitPosition lays out 20 columns by 10 rows, the first half
    /// are allies, and the figure names carry the number 200.
    /// </summary>
    private const int Units = 200;
    private const int WarmupFrames = 90;

    // The runtime recompiles hot methods in the background a while after they first run, allocating as it
    // swaps them in; a warm-up of a few frames at a hundred frames per second ends before that settles.
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(3);
    private const int MeasuredFrames = 600;

    /// <summary>Keeps a third of the units idle, a third running up and down the field and a third swinging.</summary>
    private sealed class Drill : Behaviour
    {
        /// <summary>
        /// 0 stands idle, 1 runs, 2 swings. Start reads it once for the running flag, so it has to
        /// be set before the first step.
        /// </summary>
        public int role;
        /// <summary>
        /// Shifts a runner along its sine and stretches a swinger's interval, so that the units
        /// don't move in unison.
        /// </summary>
        public float phase;
        private Animator? _animator;
        private Vector3 _home;
        /// <summary>
        /// Starts at zero, so swingers strike on their first update and drift apart from then on.
        /// </summary>
        private float _nextSwing;

        protected override void Start()
        {
            _animator = GetComponent<Animator>();
            _home = transform.localPosition;
            if (role == 1) _animator?.SetBool(Animator.RunningParameter, true);
        }

        protected override void Update()
        {
            if (role == 1)
            {
                var z = MathF.Sin(Time.time * 0.8f + phase) * 2f;
                transform.localPosition = _home + new Vector3(0f, 0f, z);
                // The cosine is the slope of the sine above, so its sign tells the direction of
                // travel and the runner faces where it goes. Unit 7 has phase 2.59: at time 0 the
                // cosine is about -0.85, z is falling, and it is turned to 180 degrees.
                transform.localEulerAngles = new Vector3(0f, MathF.Cos(Time.time * 0.8f + phase) >= 0 ? 0f : 180f, 0f);
            }
            else if (role == 2 && Time.time >= _nextSwing)
            {
                _animator?.SetTrigger(Animator.AttackParameter);
                // The interval grows with the unit's number: unit 2 (phase 0.74) swings about
                // every 1.07 s, unit 197 (phase 72.89) about every 8.29 s.
                _nextSwing = Time.time + 1f + phase * 0.1f;
            }
        }
    }

    public static void Run()
    {
        if (!WindowRunner.OpenWindow("draw bench"))
        {
            Console.WriteLine("draw bench skipped: no display (run it under xvfb-run)");
            return;
        }
        // The host, the renderer and the floor are disposed at the end of this block, before
        // CloseWindow, because raylib can release models and textures only while the window's
        // graphics context exists.
        using (var host = new HeadlessHost(captureLog: false))
        using (var renderer = new FrameRenderer(host.Engine.Logger))
        {
            BuildField(host.Engine);
            BuildInterface(host);
            var frameMs = Measure(host, renderer);
            // Taken after Measure, when the scene has been stepped and laid out, and while the
            // host is still alive.
            using var floor = FrameSnapshot.Floor(host.Engine);
            var floorMs = floor.Measure(WarmupFrames, MeasuredFrames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"floor (raylib alone, {floor.PrimitiveCount} mesh calls, {floor.LabelCount} labels): {1000.0 / floorMs:0.0} frames per second"));
            // 60 frames per second is the window's cap; a frame must fit in its share and stay near raylib's own cost.
            BenchReport.Report("draw.units200.frame", frameMs, "ms", budget: 1000.0 / 60.0, floor: floorMs);
            // Allows 30% over raylib alone: with a floor of 4 ms, a frame may take up to 5.2 ms.
            BenchReport.Report("draw.units200.floor_ratio", frameMs / floorMs, "x", budget: 1.3);
        }
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Returns the mean milliseconds of a whole frame, and reports the three parts and the
    /// allocation itself.
    /// </summary>
    private static double Measure(HeadlessHost host, FrameRenderer renderer)
    {
        var warm = Stopwatch.StartNew();
        // Goes on until both limits are met: at least 90 frames and at least 3 seconds.
        for (var i = 0; i < WarmupFrames || warm.Elapsed < WarmupTime; i++) WindowFrame.Run(host, renderer, HeadlessHost.DefaultStep);
        long step = 0, submit = 0, present = 0;
        var clock = new Stopwatch();
        // Counts this thread's allocations only. The stopwatch is created before this reading, so
        // its own object is not charged to the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var (s, d, p) = WindowFrame.Run(host, renderer, HeadlessHost.DefaultStep);
            step += s;
            submit += d;
            present += p;
        }
        clock.Stop();
        // Read before the report text below is built, since formatting allocates. Dividing as
        // double keeps small leaks visible: 24 bytes over 600 frames gives 0.04, which fails a
        // budget of 0, where integer division would give 0.
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        var frameMs = clock.Elapsed.TotalMilliseconds / MeasuredFrames;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Units} units, {Units * 3 + 1} meshes ({renderer.WorldMeshesDrawn} in view) in {renderer.WorldDrawCalls} draws per frame: {1000.0 / frameMs:0.0} frames per second; " +
            $"step {Ms(step):0.00} ms, draw submission {Ms(submit):0.00} ms, present {Ms(present):0.00} ms " +
            $"(GL renderer: {Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") switch { "1" or "true" => "software", _ => "default" }}, " +
            $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"})"));
        BenchReport.Report("draw.units200.step", Ms(step), "ms", budget: 2.0);
        BenchReport.Report("draw.units200.submit", Ms(submit), "ms", budget: 8.0);
        BenchReport.Report("draw.units200.present", Ms(present), "ms", budget: 8.0);
        BenchReport.Report("draw.units200.alloc", allocated, "bytes/frame", budget: 0);
        return frameMs;
    }

    /// <summary>
    /// Turns a sum of stopwatch ticks over the measured frames into mean milliseconds per frame: at
    /// a billion ticks a second, 1,200,000,000 ticks are 1200 ms, or 2 ms a frame.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;


    private static readonly Vector3 GroundSize = new(40f, 1f, 60f);

    /// <summary>
    /// Centres the grid on the origin. Unit 0 stands at x -11.4, z -9.9 and unit 199 at x 11.4, z
    /// 9.9; units 0 to 99 fill the rows with negative z and the others those with positive z, so
    /// the two sides face each other.
    /// </summary>
    private static Vector3 UnitPosition(int i) => new((i % 20 - 9.5f) * 1.2f, 0f, (i / 20 - 4.5f) * 2.2f);

    /// <summary>
    /// A game-like interface: a top bar with a counter, a progress bar, a hint and a row of five shop buttons with
    /// names and prices.
    /// </summary>
    private static void BuildInterface(HeadlessHost host)
    {
        var engine = host.Engine;
        var root = engine.CreateObject("Canvas", isRectTransform: true);
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();
        var panel = Engine.Color.FromHex("#1E2D46") with { a = 0.8f };
        // Makes a tinted panel with a label of the same size as its child, so one call adds two
        // objects to the interface.
        void Add(string text, Vector2 at, Vector2 size, float fontSize)
        {
            var obj = engine.CreateObject(text, root.transform, isRectTransform: true);
            var rect = (RectTransform)obj.transform;
            rect.anchoredPosition = at;
            rect.sizeDelta = size;
            var image = obj.AddComponent<Engine.Image>();
            image.color = panel;
            var label = engine.CreateObject(text + " label", obj.transform, isRectTransform: true);
            ((RectTransform)label.transform).sizeDelta = size;
            var t = label.AddComponent<Text>();
            t.text = text;
            t.fontSize = fontSize;
            t.bold = true;
        }
        Add("1,059", new Vector2(0f, 1200f), new Vector2(560f, 150f), 96f);
        Add("Level 1", new Vector2(0f, 1030f), new Vector2(900f, 80f), 56f);
        Add("1/1", new Vector2(-440f, 880f), new Vector2(300f, 100f), 64f);
        Add("Buy a unit!", new Vector2(-250f, -400f), new Vector2(700f, 110f), 64f);
        string[] names = ["WARRIOR", "MAGE", "ARCHER", "ENEMY", "INCOME"];
        // Centres the row on the middle button: x runs from -460 to 460 in steps of 230, which
        // leaves 20 between buttons 210 wide. Prices run from 50 to 90.
        for (var i = 0; i < names.Length; i++)
        {
            Add(names[i], new Vector2((i - 2) * 230f, -1050f), new Vector2(210f, 300f), 40f);
            Add((50 + i * 10).ToString(CultureInfo.InvariantCulture), new Vector2((i - 2) * 230f, -1180f), new Vector2(180f, 70f), 52f);
        }

        WindowInput.Apply(engine);
        host.Step();
    }

    private static void BuildField(Engine.Engine engine)
    {
        var camera = engine.CreateObject("Camera");
        // At a pitch of 45 degrees the middle of the view meets the ground 26 units ahead, at z =
        // 4, a little beyond the centre of the grid.
        camera.transform.localPosition = new Vector3(0f, 26f, -22f);
        camera.transform.localEulerAngles = new Vector3(45f, 0f, 0f);
        camera.AddComponent<Engine.Camera>().fieldOfView = 55f;

        var ground = engine.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = PrimitiveMesh.Plane;
        ground.size = GroundSize;
        ground.material = new Material("grass", Engine.Color.FromHex("#7BC45E"));

        // These four materials are created once and shared by the 600 unit parts.
        var ally = new Material("ally", Engine.Color.FromHex("#3B7DD8"));
        var enemy = new Material("enemy", Engine.Color.FromHex("#D8463B"));
        var face = new Material("face", Engine.Color.FromHex("#FFD9B8"));
        var steel = new Material("steel", Engine.Color.FromHex("#C9D2DE"));
        for (var i = 0; i < Units; i++)
        {
            var unit = engine.CreateObject($"Unit{i}");
            var allied = i < Units / 2;
            unit.transform.localPosition = UnitPosition(i);
            unit.transform.localEulerAngles = new Vector3(0f, allied ? 0f : 180f, 0f);
            var animator = unit.AddComponent<Animator>();
            // Declares the two names Drill sets, before the first step runs its Start.
            animator.bools.Add(Animator.RunningParameter);
            animator.triggers.Add(Animator.AttackParameter);
            var drill = unit.AddComponent<Drill>();
            drill.role = i % 3;
            drill.phase = i * 0.37f;
            // Half of its height of 1.6 above the origin, the capsule stands on the ground; the
            // sphere's lower edge at 1.55 sinks slightly into its top.
            AddPart(engine, unit, PrimitiveMesh.Capsule, new Vector3(0.8f, 1.6f, 0.8f), new Vector3(0f, 0.8f, 0f), allied ? ally : enemy);
            AddPart(engine, unit, PrimitiveMesh.Sphere, new Vector3(0.62f), new Vector3(0f, 1.86f, 0f), face);
            AddPart(engine, unit, PrimitiveMesh.Cube, new Vector3(0.12f, 0.9f, 0.12f), new Vector3(0.5f, 1f, 0.25f), steel);
        }
    }

    /// <summary>
    /// The part is a child of the unit, so it follows when Drill moves or turns it. The printed
    /// mesh count assumes three parts per unit plus the ground; change it along with the calls
    /// above.
    /// </summary>
    private static void AddPart(Engine.Engine engine, SceneObject unit, PrimitiveMesh mesh, Vector3 size, Vector3 position, Material material)
    {
        var part = engine.CreateObject(mesh.ToString(), unit.transform);
        part.transform.localPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.size = size;
        renderer.material = material;
    }
}
