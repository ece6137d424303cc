using System.Runtime.InteropServices;

namespace Fendrel.Engine;

/// <summary>
/// Finds the pairs of agents closer than a given reach on the x-z plane. Each agent sits in the one cell of
/// a grid laid over the agents' extent that holds its centre; cells are at least as wide as the reach (wider
/// when the agents spread so far that the grid would outgrow a few cells per agent), so a pair can only
/// share a cell or lie in neighbouring ones. Each pair is looked for once: in its own cell, or from a cell
/// towards four of its eight neighbours. The agents are copied into cell order, so a cell is read in one
/// sweep; storage is reused between frames.
/// </summary>
internal sealed class AgentGrid
{
    private int[] _cellOf = [], _cellStart = [];
    private int[] _ids = [];
    private float[] _x = [], _z = [];
    private readonly List<(int a, int b)> _pairs = [];
    // Rows of cells a worker sweeps at a time. Each run of rows writes its pairs into a stretch of one buffer,
    // as long as the pairs of a crowd packed shoulder to shoulder over its agents; only a stretch that overflows
    // spills into a list of its own. Sized by the crowd, not by where it stands, so a crowd moving over the rows
    // grows nothing.
    private const int RowsPerSlice = 4;
    private (int a, int b)[] _found = [];
    private int[] _sliceAt = [], _sliceFound = [];
    private List<(int a, int b)>?[] _spills = [];
    private readonly IRangeJob _sweep;
    private int _columns, _rows;
    private float _reachSquared;

    public AgentGrid() => _sweep = new SweepJob(this);

    /// <summary>Candidate pairs found by the last <see cref="FindPairs"/>, each with a &lt; b.</summary>
    public List<(int a, int b)> Pairs => _pairs;

    /// <summary>Lists every pair of the first <paramref name="count"/> points less than <paramref name="reach"/> apart on the x-z plane.</summary>
    public void FindPairs(ReadOnlySpan<System.Numerics.Vector3> points, int count, float reach)
    {
        _pairs.Clear();
        if (count < 2) return;
        if (!(reach > 1e-4f && float.IsFinite(reach))) reach = 1f;
        _reachSquared = reach * reach;
        var (minX, minZ, columns, rows, inverseCell) = Lay(points, count, reach);
        Sort(points, count, minX, minZ, columns, rows, inverseCell);
        (_columns, _rows) = (columns, rows);
        _pairs.EnsureCapacity(MaxCells(count));
        if (count < RangeWorkers.SmallestShared)
        {
            CollectionsMarshal.SetCount(_pairs, _pairs.Capacity);
            var n = Sweep(0, rows, CollectionsMarshal.AsSpan(_pairs), ref Spill(0, 1));
            CollectionsMarshal.SetCount(_pairs, n);
            if (_spills[0] is { Count: > 0 } spilled) _pairs.AddRange(spilled);
            return;
        }
        // A large crowd is swept a few rows at a time over the cores; joined in row order the runs of rows list
        // the pairs just as one sweep of every row does.
        var slices = (rows + RowsPerSlice - 1) / RowsPerSlice;
        Grow(ref _sliceAt, slices);
        Grow(ref _sliceFound, slices);
        var total = 0;
        for (var s = 0; s < slices; s++)
        {
            _sliceAt[s] = total;
            total += MaxCells(AgentsIn(s));
        }
        if (_found.Length < total) _found = new (int a, int b)[total + total / 2];
        for (var s = 0; s < slices; s++) Spill(s, slices);
        RangeWorkers.Run(_sweep, rows, RowsPerSlice);
        for (var s = 0; s < slices; s++)
        {
            _pairs.AddRange(_found.AsSpan(_sliceAt[s], _sliceFound[s]));
            if (_spills[s] is { Count: > 0 } spilled) _pairs.AddRange(spilled);
        }
    }

    private int AgentsIn(int slice)
    {
        var cells = _columns * _rows;
        return _cellStart[Math.Min((slice + 1) * RowsPerSlice * _columns, cells)] - _cellStart[slice * RowsPerSlice * _columns];
    }

    // The spill list of a run of rows, emptied; made only once a run overflows.
    private ref List<(int a, int b)>? Spill(int slice, int slices)
    {
        Grow(ref _spills, slices);
        _spills[slice]?.Clear();
        return ref _spills[slice];
    }

    private void SweepSlice(int rowFrom, int rowTo)
    {
        var slice = rowFrom / RowsPerSlice;
        var room = _found.AsSpan(_sliceAt[slice], MaxCells(AgentsIn(slice)));
        _sliceFound[slice] = Sweep(rowFrom, rowTo, room, ref _spills[slice]);
    }

    // Writes into room the close pairs whose first member lies in rows [rowFrom, rowTo), and the ones past its end
    // into spill; says how many room holds.
    private int Sweep(int rowFrom, int rowTo, Span<(int a, int b)> room, ref List<(int a, int b)>? spill)
    {
        var (columns, rows, reachSquared) = (_columns, _rows, _reachSquared);
        ReadOnlySpan<float> x = _x, z = _z;
        ReadOnlySpan<int> ids = _ids, starts = _cellStart.AsSpan(0, columns * rows + 1);
        var n = 0;
        for (var row = rowFrom; row < rowTo; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var cell = row * columns + column;
                int start = starts[cell], end = starts[cell + 1];
                if (start == end) continue;
                // The rest of this cell and the next one on the row lie side by side in cell order, and so do
                // the three cells above; the other neighbours look back at this one.
                var sideEnd = column + 1 < columns ? starts[cell + 2] : end;
                int aboveStart = 0, aboveEnd = 0;
                if (row + 1 < rows)
                {
                    aboveStart = starts[cell + columns - (column > 0 ? 1 : 0)];
                    aboveEnd = starts[cell + columns + (column + 1 < columns ? 2 : 1)];
                }
                for (var k = start; k < end; k++)
                {
                    var (xk, zk) = (x[k], z[k]);
                    for (var m = k + 1; m < sideEnd; m++)
                        if (Close(xk, zk, x[m], z[m], reachSquared)) Add(room, ref n, ref spill, ids[k], ids[m]);
                    for (var m = aboveStart; m < aboveEnd; m++)
                        if (Close(xk, zk, x[m], z[m], reachSquared)) Add(room, ref n, ref spill, ids[k], ids[m]);
                }
            }
        }
        return n;
    }

    private static bool Close(float xa, float za, float xb, float zb, float reachSquared)
    {
        var (dx, dz) = (xb - xa, zb - za);
        return !(dx * dx + dz * dz >= reachSquared);
    }

    private static void Add(Span<(int a, int b)> room, ref int n, ref List<(int a, int b)>? spill, int a, int b)
    {
        var pair = a < b ? (a, b) : (b, a);
        if (n < room.Length) room[n++] = pair;
        else (spill ??= []).Add(pair);
    }

    // The grid's corner, size and cell width: the reach, doubled until the grid holds at most a few cells per agent.
    private static (float minX, float minZ, int columns, int rows, float inverseCell) Lay(ReadOnlySpan<System.Numerics.Vector3> points, int count, float reach)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var (x, z) = (points[i].X, points[i].Z);
            if (float.IsFinite(x)) (minX, maxX) = (MathF.Min(minX, x), MathF.Max(maxX, x));
            if (float.IsFinite(z)) (minZ, maxZ) = (MathF.Min(minZ, z), MathF.Max(maxZ, z));
        }
        if (minX > maxX) (minX, maxX) = (0f, 0f);
        if (minZ > maxZ) (minZ, maxZ) = (0f, 0f);
        var limit = MaxCells(count);
        // A hair wider than the reach, so a pair just inside it never lands two cells apart by rounding.
        var cell = reach * 1.0001f;
        double columns, rows;
        while (true)
        {
            columns = Math.Floor(((double)maxX - minX) / cell) + 1;
            rows = Math.Floor(((double)maxZ - minZ) / cell) + 1;
            if (columns * rows <= limit) break;
            cell *= 2f;
        }
        return (minX, minZ, (int)columns, (int)rows, 1f / cell);
    }

    // Orders the agents by cell (keeping their order within a cell) into the flat arrays the sweep reads.
    private void Sort(ReadOnlySpan<System.Numerics.Vector3> points, int count, float minX, float minZ, int columns, int rows, float inverseCell)
    {
        var cells = columns * rows;
        Grow(ref _cellOf, count);
        Grow(ref _ids, count);
        Grow(ref _x, count);
        Grow(ref _z, count);
        // Sized for the most cells the grid may have, so a crowd spreading over the field sizes nothing.
        Grow(ref _cellStart, MaxCells(count) + 1);
        for (var i = 0; i < count; i++)
            _cellOf[i] = Index((points[i].Z - minZ) * inverseCell, rows) * columns + Index((points[i].X - minX) * inverseCell, columns);
        BucketSort.Sort(_cellOf.AsSpan(0, count), cells, _cellStart, _ids);
        for (var k = 0; k < count; k++)
        {
            var i = _ids[k];
            _x[k] = points[i].X;
            _z[k] = points[i].Z;
        }
    }

    private static int MaxCells(int count) => 4 * count + 64;

    // A point off the grid (not a finite number) goes to its nearest edge, or to the first cell.
    private static int Index(float offset, int size) => offset >= 0f ? offset < size ? (int)offset : size - 1 : 0;

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[Math.Max(size, array.Length * 2)];
    }

    private sealed class SweepJob(AgentGrid grid) : IRangeJob
    {
        public void Run(int from, int to) => grid.SweepSlice(from, to);
    }
}
