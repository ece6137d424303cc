namespace Fendrel.Engine;

/// <summary>
/// The tweens of each target in creation order, so stopping or asking about one target's tweens never walks
/// every tween of a crowded battle. Lists of targets whose tweens are all gone are kept for new targets.
/// </summary>
internal sealed class TweensByTarget
{
    private readonly Dictionary<object, List<Tween>> _lists = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Tween>> _spareLists = [];

    public void Add(Tween tween)
    {
        if (tween.target is not { } target) return;
        if (!_lists.TryGetValue(target, out var list))
        {
            list = _spareLists.TryPop(out var spare) ? spare : [];
            _lists[target] = list;
        }
        list.Add(tween);
    }

    public void Remove(Tween tween)
    {
        if (tween.target is not { } target || !_lists.TryGetValue(target, out var list)) return;
        list.Remove(tween);
        if (list.Count > 0) return;
        _lists.Remove(target);
        _spareLists.Push(list);
    }

    /// <summary>The tweens of <paramref name="target"/> not yet dropped, finished ones included; none when it has none.</summary>
    public List<Tween>? Of(object target) => _lists.GetValueOrDefault(target);
}
