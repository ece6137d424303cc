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
    // Rows of cells a worker sweeps at a time, and the pairs each such run of rows found.
    private const int RowsPerSlice = 4;
    private readonly List<List<(int a, int b)>> _slicePairs = [];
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
        if (count < RangeWorkers.SmallestShared)
        {
            Sweep(0, rows, _pairs, count);
            return;
        }
        // A large crowd is swept a few rows at a time over the cores, each run of rows into a list of its own;
        // joined in row order they list the pairs just as one sweep of every row does.
        var slices = (rows + RowsPerSlice - 1) / RowsPerSlice;
        while (_slicePairs.Count < slices) _slicePairs.Add([]);
        RangeWorkers.Run(_sweep, rows, RowsPerSlice);
        var total = 0;
        for (var s = 0; s < slices; s++) total += _slicePairs[s].Count;
        _pairs.EnsureCapacity(total);
        for (var s = 0; s < slices; s++) _pairs.AddRange(_slicePairs[s]);
    }

    private void SweepSlice(int rowFrom, int rowTo)
    {
        var agents = _cellStart[Math.Min(rowTo * _columns, _columns * _rows)] - _cellStart[rowFrom * _columns];
        Sweep(rowFrom, rowTo, _slicePairs[rowFrom / RowsPerSlice], agents);
    }

    // Adds to <paramref name="into"/> the close pairs whose first member lies in rows [rowFrom, rowTo).
    private void Sweep(int rowFrom, int rowTo, List<(int a, int b)> into, int agents)
    {
        into.Clear();
        // Room for as many pairs as a crowd packed shoulder to shoulder has; more grow the list.
        into.EnsureCapacity(MaxCells(agents));
        var (columns, rows, reachSquared) = (_columns, _rows, _reachSquared);
        ReadOnlySpan<float> x = _x, z = _z;
        ReadOnlySpan<int> ids = _ids, starts = _cellStart.AsSpan(0, columns * rows + 1);
        CollectionsMarshal.SetCount(into, into.Capacity);
        var found = CollectionsMarshal.AsSpan(into);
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
                        if (Close(xk, zk, x[m], z[m], reachSquared)) Add(into, ref found, ref n, ids[k], ids[m]);
                    for (var m = aboveStart; m < aboveEnd; m++)
                        if (Close(xk, zk, x[m], z[m], reachSquared)) Add(into, ref found, ref n, ids[k], ids[m]);
                }
            }
        }
        CollectionsMarshal.SetCount(into, n);
    }

    private static bool Close(float xa, float za, float xb, float zb, float reachSquared)
    {
        var (dx, dz) = (xb - xa, zb - za);
        return !(dx * dx + dz * dz >= reachSquared);
    }

    private static void Add(List<(int a, int b)> into, ref Span<(int a, int b)> found, ref int n, int a, int b)
    {
        if (n == found.Length)
        {
            CollectionsMarshal.SetCount(into, n);
            into.EnsureCapacity(Math.Max(64, n * 2));
            CollectionsMarshal.SetCount(into, into.Capacity);
            found = CollectionsMarshal.AsSpan(into);
        }
        found[n++] = a < b ? (a, b) : (b, a);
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
