namespace Fendrel.Engine;

/// <summary>
/// An animation controller with named bool and trigger parameters, declared in <see cref="bools"/> and
/// <see cref="triggers"/>. Once per frame (after the frame's updates) it turns the parameters into a
/// <see cref="pose"/>: "Die" drops into the death pose for good, a pending "Attack" plays one swing of
/// <see cref="swingDuration"/> seconds, otherwise "IsRunning" chooses between running and standing.
/// A trigger stays pending until a pose takes it or it is reset. Unknown parameter names are reported
/// once per name.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string RunningParameter = "IsRunning";
    public const string AttackParameter = "Attack";
    public const string DieParameter = "Die";

    private static readonly int RunningId = StringToHash(RunningParameter);
    private static readonly int AttackId = StringToHash(AttackParameter);
    private static readonly int DieId = StringToHash(DieParameter);

    public List<string> bools = [];
    public List<string> triggers = [];
    public float swingDuration = 0.5f;

    private int[] _boolIds = [];
    private bool[] _boolValues = [];
    private int[] _triggerIds = [];
    private bool[] _triggerPending = [];
    private readonly HashSet<int> _reported = [];
    private bool _declared;
    // Where the three parameters the poses read sit in the declared lists (-1 when not declared), found once:
    // a crowd sets and reads them every frame.
    private int _runningSlot = -1, _attackSlot = -1, _dieSlot = -1;
    // Their values, kept on the animator rather than in the parameter arrays: the poses of a crowd are worked out
    // every frame, and each array would be one more read from memory per animator.
    private bool _running, _attackPending, _diePending;

    public AnimationPose pose { get; private set; }

    /// <summary>Seconds of game time spent in the current pose.</summary>
    public float poseTime { get; private set; }

    /// <summary>A stable identifier for a parameter name (the same name always gives the same number).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetTrigger(id, true, null);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetTrigger(id, false, null);

    /// <summary>Whether the trigger is set and not yet taken by a pose.</summary>
    public bool IsTriggerPending(string name)
    {
        Declare();
        var slot = Array.IndexOf(_triggerIds, StringToHash(name));
        return slot >= 0 && PendingAt(slot);
    }

    /// <summary>Back to the initial state: every bool false, no trigger pending, standing.</summary>
    public void Rebind()
    {
        Declare();
        Array.Clear(_boolValues);
        Array.Clear(_triggerPending);
        _running = _attackPending = _diePending = false;
        pose = AnimationPose.Idle;
        poseTime = 0f;
    }

    protected internal override void LateUpdate() => Evaluate(Time.deltaTime);

    private void Evaluate(float dt)
    {
        Declare();
        poseTime += dt;
        if (pose == AnimationPose.Die) return;
        // A pose parameter not declared is never set, so its field stays false.
        if (_diePending)
        {
            _diePending = false;
            Enter(AnimationPose.Die);
            return;
        }
        if (_attackPending)
        {
            _attackPending = false;
            Enter(AnimationPose.Attack);
            return;
        }
        if (pose == AnimationPose.Attack && poseTime < swingDuration) return;
        var next = _running ? AnimationPose.Run : AnimationPose.Idle;
        if (next != pose) Enter(next);
    }

    private void Enter(AnimationPose next)
    {
        pose = next;
        poseTime = 0f;
    }

    private bool BoolAt(int slot) => slot == _runningSlot ? _running : _boolValues[slot];

    private void SetBoolAt(int slot, bool value)
    {
        if (slot == _runningSlot) _running = value;
        else _boolValues[slot] = value;
    }

    private bool PendingAt(int slot) => slot == _attackSlot ? _attackPending : slot == _dieSlot ? _diePending : _triggerPending[slot];

    private void SetPendingAt(int slot, bool value)
    {
        if (slot == _attackSlot) _attackPending = value;
        else if (slot == _dieSlot) _diePending = value;
        else _triggerPending[slot] = value;
    }

    private void SetBool(int id, bool value, string? name)
    {
        Declare();
        var slot = id == RunningId ? _runningSlot : Array.IndexOf(_boolIds, id);
        if (slot >= 0) SetBoolAt(slot, value);
        else ReportUnknown(id, name, "bool");
    }

    private bool GetBool(int id, string? name)
    {
        Declare();
        var slot = Array.IndexOf(_boolIds, id);
        if (slot >= 0) return BoolAt(slot);
        ReportUnknown(id, name, "bool");
        return false;
    }

    private void SetTrigger(int id, bool value, string? name)
    {
        Declare();
        var slot = id == AttackId ? _attackSlot : id == DieId ? _dieSlot : Array.IndexOf(_triggerIds, id);
        if (slot >= 0) SetPendingAt(slot, value);
        else ReportUnknown(id, name, "trigger");
    }

    private void ReportUnknown(int id, string? name, string kind)
    {
        if (!_reported.Add(id)) return;
        Log.Warning($"{this}: no {kind} parameter {(name is null ? $"#{id}" : $"'{name}'")}");
    }

    // Parameters are read from the authored lists on first use, after content has filled them.
    private void Declare()
    {
        if (_declared) return;
        _declared = true;
        _boolIds = new int[bools.Count];
        for (var i = 0; i < bools.Count; i++) _boolIds[i] = StringToHash(bools[i]);
        _boolValues = new bool[bools.Count];
        _triggerIds = new int[triggers.Count];
        for (var i = 0; i < triggers.Count; i++) _triggerIds[i] = StringToHash(triggers[i]);
        _triggerPending = new bool[triggers.Count];
        _runningSlot = Array.IndexOf(_boolIds, RunningId);
        _attackSlot = Array.IndexOf(_triggerIds, AttackId);
        _dieSlot = Array.IndexOf(_triggerIds, DieId);
    }
}
