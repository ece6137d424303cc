/*
 * Adds a parabolic lift in world y to a straight-line move. Init stores the goal, CaptureStart
 * reads the starting position, and Apply computes each position from those two, so errors do not
 * build up between frames.
 */
using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Moves along the straight path to a world point with hops of a given height on top, landing exactly on it.</summary>
internal sealed class JumpTween : TweenRun
{
    private Transform _transform = null!;
    private Vector3 _start;
    private Vector3 _end;
    private float _height;
    /// <summary>
    /// Must be at least 1, or the clamp in Apply throws; JumpTo ensures this.
    /// </summary>
    private int _jumps;

    public JumpTween Init(Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        Reset(duration, transform);
        (_transform, _end, _height, _jumps) = (transform, end, height, jumps);
        return this;
    }

    private protected override void CaptureStart() => _start = _transform.position;

    private protected override void Apply(float t)
    {
        if (t == 1f)
        {
            _transform.position = _end;
            return;
        }
        var hops = t * _jumps;
        // The cap keeps progress past 1 in the last hop instead of starting another.
        var hop = Math.Clamp(MathF.Floor(hops), 0f, _jumps - 1);
        var phase = hops - hop;
        // Peaks at _height when phase is 0.5: two jumps at t = 0.25 give hops 0.5, hop 0 and full
        // lift.
        var lift = 4f * _height * phase * (1f - phase);
        _transform.position = _start + (_end - _start) * t + new Vector3(0f, lift, 0f);
    }

    internal override void Release()
    {
        base.Release();
        _transform = null!;
    }
}
