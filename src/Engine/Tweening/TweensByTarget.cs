namespace Fendrel.Engine;

/// <summary>
/// The tweens of each target in creation order, so stopping or asking about one target's tweens never walks
/// every tween of a crowded battle. Each target's tweens are chained through the tweens themselves, so a
/// target tweened for the first time costs no list of its own.
/// </summary>
internal sealed class TweensByTarget
{
    private readonly Dictionary<object, (TweenRun first, TweenRun last)> _chains = new(ReferenceEqualityComparer.Instance);

    public void EnsureCapacity(int targets) => _chains.EnsureCapacity(targets);

    public void Add(TweenRun tween)
    {
        tween.NextOfTarget = null;
        if (tween.target is not { } target) return;
        if (_chains.TryGetValue(target, out var chain))
        {
            chain.last.NextOfTarget = tween;
            _chains[target] = (chain.first, tween);
        }
        else
        {
            _chains[target] = (tween, tween);
        }
    }

    public void Remove(TweenRun tween)
    {
        if (tween.target is not { } target || !_chains.TryGetValue(target, out var chain)) return;
        TweenRun? before = null;
        for (var t = chain.first; t != tween; t = t.NextOfTarget)
        {
            if (t is null) return;
            before = t;
        }
        var after = tween.NextOfTarget;
        tween.NextOfTarget = null;
        if (before is null && after is null) _chains.Remove(target);
        else
        {
            if (before is not null) before.NextOfTarget = after;
            _chains[target] = (before is null ? after! : chain.first, after is null ? before! : chain.last);
        }
    }

    /// <summary>
    /// The first and last of the tweens of <paramref name="target"/> not yet dropped, finished ones included,
    /// chained through <see cref="TweenRun.NextOfTarget"/>; false when it has none.
    /// </summary>
    public bool TryGet(object target, out TweenRun first, out TweenRun last)
    {
        var found = _chains.TryGetValue(target, out var chain);
        (first, last) = chain;
        return found;
    }
}
