/*
 * Init loads a pooled run with its delegates and end value; the base class then calls CaptureStart
 * once, before the first Apply, and Release empties the object for reuse.
 */
namespace Fendrel.Engine;

/// <summary>Tweens a value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T> : TweenRun
{
    private Func<T> _getter = null!;
    private Action<T> _setter = null!;
    private Func<T, T, float, T> _lerp = null!;
    private Func<T, T>? _endFromStart;
    private T _start = default!;
    private T _end = default!;

    public ValueTween<T> Init(Func<T> getter, Action<T> setter, T end, Func<T, T, float, T> lerp, float duration, object? target,
        Func<T, T>? endFromStart = null)
    {
        Reset(duration, target);
        (_getter, _setter, _lerp, _endFromStart) = (getter, setter, lerp, endFromStart);
        _start = _end = end;
        return this;
    }

    private protected override void CaptureStart()
    {
        _start = _getter();
        // Replaces the end given to Init: with a function adding 5, a start read as 10 ends at 15.
        if (_endFromStart is not null) _end = _endFromStart(_start);
    }

    /// <summary>
    /// The exact ends bypass the lerp, so its rounding cannot leave the value slightly off; a
    /// two-loop yoyo finishes at t = 0, writing the captured start.
    /// </summary>
    private protected override void Apply(float t) =>
        _setter(t == 1f ? _end : t == 0f ? _start : _lerp(_start, _end, t));

    internal override void Release()
    {
        base.Release();
        (_getter, _setter, _lerp, _endFromStart) = (null!, null!, null!, null);
        // T may hold references, which a waiting spare would otherwise keep alive.
        _start = _end = default!;
    }
}
