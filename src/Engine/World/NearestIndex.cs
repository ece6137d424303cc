using System.Numerics;
using System.Runtime.InteropServices;

namespace Fendrel.Engine;

/// <summary>
/// Finds the member of a list nearest to a point among those a test accepts, and always the very one that a
/// scan of the list in its order would pick: the least straight-line distance, and on an exact tie the member
/// met first. It searches a grid laid over the members' positions on the x-z plane, ring by ring outward from
/// the point, until no nearer or equally near member can be left. The grid is laid again when the list has
/// changed or when a member's world position may have moved since it was laid (the members' transforms are
/// watched while they belong to the index), so a query never reads a stale position.
/// </summary>
public sealed class NearestIndex<T> where T : Component
{
    // Members per cell the grid aims at.
    private const double MembersPerCell = 2;

    private T[] _members = [];
    private Transform[] _watched = [];
    private int _count;
    private Vector3[] _positions = [];
    private int[] _cellOf = [], _cellStart = [], _inCellOrder = [];
    private float _minX, _minZ, _maxX, _maxZ, _cell, _inverseCell;
    private int _columns, _rows;
    private long _laidAt = -1;
    // The corners of the members read by each slice of the position read, four numbers a slice.
    private float[] _sliceBounds = [];
    private readonly IRangeJob _read;

    public NearestIndex() => _read = new ReadJob(this);

    /// <summary>The member of <paramref name="members"/> nearest to <paramref name="from"/> that <paramref name="accepts"/>; null when none is.</summary>
    public T? Nearest(List<T> members, Vector3 from, Func<T, bool> accepts)
    {
        var span = CollectionsMarshal.AsSpan(members);
        if (!Holds(span))
        {
            StartTaking(span.Length);
            foreach (var member in span) Take(member);
            FinishTaking();
        }
        return Search(from, accepts);
    }

    /// <summary>As <see cref="Nearest(List{T}, Vector3, Func{T, bool})"/>, over the keys of a dictionary in the order it walks them.</summary>
    public T? Nearest<TValue>(Dictionary<T, TValue>.KeyCollection members, Vector3 from, Func<T, bool> accepts)
    {
        if (!Holds(members))
        {
            StartTaking(members.Count);
            foreach (var member in members) Take(member);
            FinishTaking();
        }
        return Search(from, accepts);
    }

    /// <summary>Lets go of every member and ends the watches on their transforms.</summary>
    public void Clear()
    {
        StartTaking(0);
        FinishTaking();
    }

    private bool Holds(ReadOnlySpan<T> members)
    {
        if (members.Length != _count) return false;
        for (var i = 0; i < members.Length; i++)
            if (!ReferenceEquals(members[i], _members[i])) return false;
        return true;
    }

    private bool Holds<TValue>(Dictionary<T, TValue>.KeyCollection members)
    {
        if (members.Count != _count) return false;
        var i = 0;
        foreach (var member in members)
            if (!ReferenceEquals(member, _members[i++])) return false;
        return true;
    }

    private void StartTaking(int count)
    {
        for (var i = 0; i < _count; i++) _watched[i].Unwatch();
        Array.Clear(_members, 0, _count);
        Array.Clear(_watched, 0, _count);
        _count = 0;
        if (_members.Length < count)
        {
            var size = Math.Max(count, _members.Length * 2);
            _members = new T[size];
            _watched = new Transform[size];
        }
    }

    private void Take(T member)
    {
        var transform = member.transform;
        transform.Watch();
        _members[_count] = member;
        _watched[_count] = transform;
        _count++;
    }

    private void FinishTaking() => _laidAt = -1;

    private T? Search(Vector3 from, Func<T, bool> accepts)
    {
        if (_laidAt != Transform.WatchedMoves) Lay();
        if (_columns == 0 || !float.IsFinite(from.X) || !float.IsFinite(from.Y) || !float.IsFinite(from.Z)) return null;
        // Rings are counted from the cell of the point brought onto the grid: no cell is nearer to the point
        // itself than to that one, and a cell r rings out lies at least r - 1 cells away from it.
        var column = Index((Math.Clamp(from.X, _minX, _maxX) - _minX) * _inverseCell, _columns);
        var row = Index((Math.Clamp(from.Z, _minZ, _maxZ) - _minZ) * _inverseCell, _rows);
        var lastRing = Math.Max(Math.Max(column, _columns - 1 - column), Math.Max(row, _rows - 1 - row));
        var best = float.PositiveInfinity;
        var bestIndex = -1;
        for (var ring = 0; ring <= lastRing; ring++)
        {
            // A margin for rounding, so an equally near member further out is still met.
            if (bestIndex >= 0 && (ring - 1) * _cell > best * 1.0001f + 1e-4f) break;
            int rowFrom = Math.Max(0, row - ring), rowTo = Math.Min(_rows - 1, row + ring);
            for (var r = rowFrom; r <= rowTo; r++)
            {
                var edge = r == row - ring || r == row + ring;
                // On the ring's top and bottom rows every cell; between them only its two sides.
                var step = edge ? 1 : Math.Max(1, 2 * ring);
                for (var c = column - ring; c <= column + ring; c += step)
                {
                    if (c < 0 || c >= _columns) continue;
                    var cell = r * _columns + c;
                    for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        var m = _inCellOrder[k];
                        var d = Vector3.Distance(from, _positions[m]);
                        if ((d < best || (d == best && m < bestIndex)) && accepts(_members[m])) (best, bestIndex) = (d, m);
                    }
                }
            }
        }
        return bestIndex >= 0 ? _members[bestIndex] : null;
    }

    // Reads every member's world position and sorts the members into cells, keeping list order within each.
    private void Lay()
    {
        _laidAt = Transform.WatchedMoves;
        var count = _count;
        Grow(ref _positions, count);
        Grow(ref _cellOf, count);
        Grow(ref _inCellOrder, count);
        // A large army's positions are read over the cores: each member's read is its own, and the corners of
        // the slices make the same corner in any order.
        var slices = (count + RangeWorkers.DefaultSliceSize - 1) / RangeWorkers.DefaultSliceSize;
        Grow(ref _sliceBounds, 4 * slices);
        RangeWorkers.Run(_read, count);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var s = 0; s < slices; s++)
        {
            (minX, minZ) = (MathF.Min(minX, _sliceBounds[4 * s]), MathF.Min(minZ, _sliceBounds[4 * s + 1]));
            (maxX, maxZ) = (MathF.Max(maxX, _sliceBounds[4 * s + 2]), MathF.Max(maxZ, _sliceBounds[4 * s + 3]));
        }
        if (minX > maxX)
        {
            // No member stands anywhere a distance can be measured from.
            _columns = _rows = 0;
            return;
        }
        (_minX, _minZ, _maxX, _maxZ) = (minX, minZ, maxX, maxZ);
        LayCells(count);
        var cells = _columns * _rows;
        // Sized for the most cells the grid may have, so an army spreading over the field sizes nothing.
        Grow(ref _cellStart, MaxCells(count) + 2);
        for (var i = 0; i < count; i++)
        {
            var p = _positions[i];
            // Members off every finite place are never the nearest; they go to a last cell that no ring reaches.
            _cellOf[i] = IsFinite(p)
                ? Index((p.Z - _minZ) * _inverseCell, _rows) * _columns + Index((p.X - _minX) * _inverseCell, _columns)
                : cells;
        }
        BucketSort.Sort(_cellOf.AsSpan(0, count), cells + 1, _cellStart, _inCellOrder);
    }

    private void ReadPositions(int from, int to)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = from; i < to; i++)
        {
            var p = _watched[i].position;
            _positions[i] = p;
            if (!IsFinite(p)) continue;
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minZ, maxZ) = (MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
        }
        var s = 4 * (from / RangeWorkers.DefaultSliceSize);
        (_sliceBounds[s], _sliceBounds[s + 1], _sliceBounds[s + 2], _sliceBounds[s + 3]) = (minX, minZ, maxX, maxZ);
    }

    private void LayCells(int count)
    {
        double width = (double)_maxX - _minX, depth = (double)_maxZ - _minZ;
        var cells = Math.Max(1.0, count / MembersPerCell);
        var cell = Math.Sqrt(width * depth / cells);
        cell = Math.Max(cell, Math.Max(width, depth) / cells);
        if (!(cell > 0) || !double.IsFinite(cell)) cell = Math.Max(1.0, Math.Max(width, depth));
        double columns, rows;
        while (true)
        {
            columns = Math.Floor(width / cell) + 1;
            rows = Math.Floor(depth / cell) + 1;
            if (columns * rows <= MaxCells(count)) break;
            cell *= 2;
        }
        (_columns, _rows, _cell) = ((int)columns, (int)rows, (float)cell);
        _inverseCell = 1f / _cell;
    }

    private static int MaxCells(int count) => 4 * count + 64;

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    private static int Index(float offset, int size) => offset >= 0f ? offset < size ? (int)offset : size - 1 : 0;

    private static void Grow<TItem>(ref TItem[] array, int size)
    {
        if (array.Length < size) array = new TItem[Math.Max(size, array.Length * 2)];
    }

    private sealed class ReadJob(NearestIndex<T> index) : IRangeJob
    {
        public void Run(int from, int to) => index.ReadPositions(from, to);
    }
}
