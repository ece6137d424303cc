namespace Fendrel.Engine;

/// <summary>
/// Finds the pairs of agents closer than a given reach on the x-z plane. Each agent sits in the one cell
/// of a hashed grid, as wide as the reach, that holds its centre; a pair can then only share a cell or lie
/// in neighbouring ones, and each is looked for once: in its own cell, or from the lower cell towards
/// four of its eight neighbours. Storage is reused between frames.
/// </summary>
internal sealed class AgentGrid
{
    // The neighbours each cell looks at; the other four look back at it.
    private static readonly (int x, int z)[] Forward = [(1, 0), (-1, 1), (0, 1), (1, 1)];

    private float _inverseCell = 1f;
    private float _reachSquared;
    private int _count;
    private float[] _x = [], _z = [];
    private int[] _cellX = [], _cellZ = [], _bucketOf = [];
    private int[] _sorted = [];
    private int[] _bucketStart = [];
    private int _bucketMask;
    private readonly List<(int a, int b)> _pairs = [];

    /// <summary>Candidate pairs found by the last <see cref="FindPairs"/>, each with a &lt; b.</summary>
    public List<(int a, int b)> Pairs => _pairs;

    /// <summary>Lists every pair of the first <paramref name="count"/> points less than <paramref name="reach"/> apart on the x-z plane.</summary>
    public void FindPairs(ReadOnlySpan<System.Numerics.Vector3> points, int count, float reach)
    {
        _count = count;
        var cell = reach > 1e-4f && float.IsFinite(reach) ? reach : 1f;
        _inverseCell = 1f / cell;
        _reachSquared = cell * cell;
        Grow(ref _x, count);
        Grow(ref _z, count);
        Grow(ref _cellX, count);
        Grow(ref _cellZ, count);
        Grow(ref _bucketOf, count);
        Grow(ref _sorted, count);
        for (var i = 0; i < count; i++)
        {
            (_x[i], _z[i]) = (points[i].X, points[i].Z);
            _cellX[i] = Cell(_x[i]);
            _cellZ[i] = Cell(_z[i]);
        }
        Sort();
        _pairs.Clear();
        for (var k = 0; k < count; k++)
        {
            var a = _sorted[k];
            int cx = _cellX[a], cz = _cellZ[a];
            var bucket = _bucketOf[a];
            for (var m = k + 1; m < _bucketStart[bucket + 1]; m++) Add(a, _sorted[m], cx, cz);
            foreach (var (dx, dz) in Forward)
            {
                var nx = cx + dx;
                var nz = cz + dz;
                var other = Hash(nx, nz) & _bucketMask;
                for (var m = _bucketStart[other]; m < _bucketStart[other + 1]; m++) Add(a, _sorted[m], nx, nz);
            }
        }
    }

    private void Add(int a, int b, int cellX, int cellZ)
    {
        if (_cellX[b] != cellX || _cellZ[b] != cellZ) return;
        var (dx, dz) = (_x[b] - _x[a], _z[b] - _z[a]);
        if (dx * dx + dz * dz >= _reachSquared) return;
        _pairs.Add(a < b ? (a, b) : (b, a));
    }

    private void Sort()
    {
        var buckets = BucketSort.BucketsFor(_count);
        _bucketMask = buckets - 1;
        Grow(ref _bucketStart, buckets + 1);
        for (var i = 0; i < _count; i++) _bucketOf[i] = Hash(_cellX[i], _cellZ[i]) & _bucketMask;
        BucketSort.Sort(_bucketOf.AsSpan(0, _count), buckets, _bucketStart, _sorted);
    }

    private int Cell(float v)
    {
        var c = MathF.Floor(v * _inverseCell);
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : float.IsNaN(c) ? 0 : (int)c;
    }

    private static int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663));

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[Math.Max(size, array.Length * 2)];
    }
}
