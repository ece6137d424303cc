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

    public void Dispose() => Engine.Dispose();
}
