using Fendrel.Engine;

namespace Fendrel.Bench;

/// <summary>
/// Watches every label of the scene between frames and adds up the managed size of each new string a
/// label was given, its text or the short form of its numbers: the allocation the budget allows for
/// interface text changes.
/// </summary>
internal sealed class TextChanges
{
    private readonly List<Text> _labels;
    private readonly string[] _shown;
    private readonly string?[] _shownCompact;
    private readonly HashSet<string> _seen = new(ReferenceEqualityComparer.Instance);

    public TextChanges(Engine.Engine engine)
    {
        _labels = [];
        foreach (var root in engine.Scene.RootObjects) _labels.AddRange(root.GetComponentsInChildren<Text>(includeInactive: true));
        _shown = new string[_labels.Count];
        _shownCompact = new string?[_labels.Count];
        for (var i = 0; i < _labels.Count; i++)
        {
            _shown[i] = Remember(_labels[i].text);
            _shownCompact[i] = _labels[i].compactText;
        }
    }

    /// <summary>Bytes of strings new to the labels since the last call; every label whose text changed, counted once per frame.</summary>
    public long Bytes { get; private set; }

    public int Changes { get; private set; }

    /// <summary>Looks at the labels after a frame; returns the bytes of the strings new in it.</summary>
    public long AfterFrame()
    {
        var before = Bytes;
        for (var i = 0; i < _labels.Count; i++)
        {
            var compact = _labels[i].compactText;
            if (compact is not null && !ReferenceEquals(compact, _shownCompact[i]))
            {
                _shownCompact[i] = compact;
                if (_seen.Add(compact)) Bytes += StringSize(compact);
            }
            var text = _labels[i].text;
            if (ReferenceEquals(text, _shown[i])) continue;
            _shown[i] = text;
            Changes++;
            if (_seen.Contains(text)) continue;
            Remember(text);
            Bytes += StringSize(text);
        }
        return Bytes - before;
    }

    private string Remember(string text)
    {
        _seen.Add(text);
        return text;
    }

    // A string object on a 64-bit runtime: header, type, length, the characters and a terminator, in 8-byte steps.
    private static long StringSize(string text) => Math.Max(24, (22 + 2L * text.Length + 7) / 8 * 8);
}
