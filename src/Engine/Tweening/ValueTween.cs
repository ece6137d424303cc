namespace Fendrel.Engine;

/// <summary>Tweens a value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T>(
    Func<T> getter,
    Action<T> setter,
    T end,
    Func<T, T, float, T> lerp,
    float duration,
    object? target,
    Func<T, T>? endFromStart = null) : Tween(duration, target)
{
    private T _start = end;
    private T _end = end;

    private protected override void CaptureStart()
    {
        _start = getter();
        if (endFromStart is not null) _end = endFromStart(_start);
    }

    private protected override void Apply(float t) =>
        setter(t == 1f ? _end : t == 0f ? _start : lerp(_start, _end, t));
}
