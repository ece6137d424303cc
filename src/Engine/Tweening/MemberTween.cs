namespace Fendrel.Engine;

/// <summary>
/// Tweens one member of <typeparamref name="TSubject"/> through shared, capture-free accessors, so a tween
/// started on every hit costs no delegate of its own.
/// </summary>
internal sealed class MemberTween<TSubject, T> : TweenRun where TSubject : class
{
    private TSubject _subject = null!;
    private Func<TSubject, T> _read = null!;
    private Action<TSubject, T> _write = null!;
    private Func<T, T, float, T> _lerp = null!;
    private T _start = default!;
    private T _end = default!;

    public MemberTween<TSubject, T> Init(TSubject subject, Func<TSubject, T> read, Action<TSubject, T> write, T end,
        Func<T, T, float, T> lerp, float duration)
    {
        Reset(duration, subject);
        (_subject, _read, _write, _lerp) = (subject, read, write, lerp);
        _start = _end = end;
        return this;
    }

    private protected override void CaptureStart() => _start = _read(_subject);

    private protected override void Apply(float t) =>
        _write(_subject, t == 1f ? _end : t == 0f ? _start : _lerp(_start, _end, t));

    internal override void Release()
    {
        base.Release();
        (_subject, _read, _write, _lerp) = (null!, null!, null!, null!);
        _start = _end = default!;
    }
}
