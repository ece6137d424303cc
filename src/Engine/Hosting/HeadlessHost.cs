using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Runs an engine without a window at a fixed step: for tests, the bench and the bot.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null, bool captureLog = true)
    {
        Engine = new Engine(options);
        if (captureLog) Engine.Logger.StartCapture();
    }

    public Engine Engine { get; }
    public Scene Scene => Engine.Scene;
    public IReadOnlyList<LogEntry> LogEntries => Engine.Logger.Captured;

    public void Step(float dt = DefaultStep) => Engine.Step(dt);

    /// <summary>Steps <paramref name="seconds"/> of real time in frames of <paramref name="dt"/>.</summary>
    public void RunFor(float seconds, float dt = DefaultStep)
    {
        var frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (var i = 0; i < frames && !Engine.IsQuitting; i++) Engine.Step(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = DefaultStep)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Engine.Step(dt);
        }
        return condition();
    }

    public SceneObject? Find(string path) => Engine.Scene.Find(path);

    public SceneObject Require(string path) => Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>Writes the pointer as a host would before a frame (screen pixels, origin top-left).</summary>
    public void SetPointer(Vector2 screenPoint, bool pressed) => Engine.Input.Set(screenPoint, pressed);

    /// <summary>A finger press at <paramref name="screenPoint"/> in one frame and its release in the next.</summary>
    public void Tap(Vector2 screenPoint)
    {
        SetPointer(screenPoint, true);
        Step();
        SetPointer(screenPoint, false);
        Step();
    }

    /// <summary>
    /// Taps the centre of the button at <paramref name="path"/>, routed as any tap is: whatever covers the
    /// button there gets the press. True when the button fired. A button that is not shown is not tapped.
    /// </summary>
    public bool PressButton(string path)
    {
        var button = Require(path).GetComponent<Button>() ?? throw new InvalidOperationException($"no button at '{path}'");
        Engine.EventSystem.UpdateLayout();
        if (!button.sceneObject.activeInHierarchy || button.transform is not RectTransform rect || !IsOnCanvas(rect))
        {
            Engine.Logger.Info($"button '{path}' is not shown; not pressed");
            return false;
        }
        var before = button.clickCount;
        Tap(rect.screenRect.center);
        return button.clickCount > before;
    }

    /// <summary>Taps a point of the screen that no interface element covers, near the middle first. False when there is none.</summary>
    public bool TapPlayArea()
    {
        Engine.EventSystem.UpdateLayout();
        var size = Engine.EventSystem.screenSize;
        foreach (var fy in PlayAreaFractions)
        {
            foreach (var fx in PlayAreaFractions)
            {
                var point = new Vector2(size.X * fx, size.Y * fy);
                if (Engine.EventSystem.Raycast(point) is not null) continue;
                Tap(point);
                return true;
            }
        }
        Engine.Logger.Warning("no free point of the play area to tap");
        return false;
    }

    private static readonly float[] PlayAreaFractions = [0.5f, 0.4f, 0.6f, 0.3f, 0.7f, 0.2f, 0.8f, 0.1f, 0.9f];

    private static bool IsOnCanvas(RectTransform rect)
    {
        for (var t = rect.transform; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { isRootCanvas: true, isActiveAndEnabled: true }) return true;
        return false;
    }

    public void Dispose() => Engine.Dispose();
}
