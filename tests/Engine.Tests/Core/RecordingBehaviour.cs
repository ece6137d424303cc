namespace Fendrel.Engine.Tests;

/// <summary>Writes every hook it receives into a shared journal, tagged with its label.</summary>
public class RecordingBehaviour : Behaviour
{
    public string label = "";
    [NonSerialized] public List<string>? journal;

    private void Note(string hook) => journal?.Add($"{label}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("Quit");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecordingBehaviour : RecordingBehaviour;
