namespace Fendrel.Engine;

/// <summary>
/// A hashed uniform grid on the x-z plane for finding pairs of overlapping rectangles without testing
/// every pair. Items are dense indices 0..n-1; each item is entered in every cell its rectangle covers
/// (items covering too many cells are kept aside and tested against all others). Each overlapping pair
/// is reported once: only in the cell that holds the lower corner of the two rectangles' intersection.
/// Storage is reused between frames, so a steady number of items allocates nothing.
/// </summary>
internal sealed class UniformGrid
{
    private const int MaxCellsPerItem = 64;

    private float _cellSize = 1f;
    private float _inverseCell = 1f;
    private int _itemCount;
    private float[] _minX = [], _minZ = [], _maxX = [], _maxZ = [];

    private int _entryCount;
    private int[] _entryItem = [], _entryCellX = [], _entryCellZ = [], _entryBucket = [];
    private int[] _sortedEntries = [];
    private int[] _bucketStart = [];
    private int _bucketMask;

    private readonly List<int> _oversized = [];
    private readonly List<(int a, int b)> _pairs = [];

    /// <summary>Candidate pairs found by the last <see cref="FindPairs"/>, each with a &lt; b.</summary>
    public List<(int a, int b)> Pairs => _pairs;

    public void Begin(int itemCount, float cellSize)
    {
        _itemCount = itemCount;
        _cellSize = cellSize > 1e-4f && float.IsFinite(cellSize) ? cellSize : 1f;
        _inverseCell = 1f / _cellSize;
        EnsureCapacity(ref _minX, itemCount);
        EnsureCapacity(ref _minZ, itemCount);
        EnsureCapacity(ref _maxX, itemCount);
        EnsureCapacity(ref _maxZ, itemCount);
        _entryCount = 0;
        _oversized.Clear();
    }

    public void Set(int item, float minX, float minZ, float maxX, float maxZ)
    {
        _minX[item] = minX;
        _minZ[item] = minZ;
        _maxX[item] = maxX;
        _maxZ[item] = maxZ;
    }

    /// <summary>Enters every item, then lists each pair of items whose rectangles overlap.</summary>
    public void FindPairs()
    {
        _pairs.Clear();
        for (var i = 0; i < _itemCount; i++) Insert(i);
        SortEntries();
        for (var bucket = 0; bucket <= _bucketMask; bucket++) PairBucket(bucket);
        PairOversized();
    }

    private void Insert(int item)
    {
        int x0 = Cell(_minX[item]), x1 = Cell(_maxX[item]), z0 = Cell(_minZ[item]), z1 = Cell(_maxZ[item]);
        var cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerItem || cells <= 0)
        {
            _oversized.Add(item);
            return;
        }
        var needed = _entryCount + (int)cells;
        if (needed > _entryItem.Length)
        {
            var size = Math.Max(needed, _entryItem.Length * 2);
            Array.Resize(ref _entryItem, size);
            Array.Resize(ref _entryCellX, size);
            Array.Resize(ref _entryCellZ, size);
            Array.Resize(ref _entryBucket, size);
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                _entryItem[_entryCount] = item;
                _entryCellX[_entryCount] = x;
                _entryCellZ[_entryCount] = z;
                _entryCount++;
            }
    }

    private void SortEntries()
    {
        var buckets = BucketSort.BucketsFor(_entryCount);
        _bucketMask = buckets - 1;
        EnsureCapacity(ref _bucketStart, buckets + 1);
        EnsureCapacity(ref _sortedEntries, _entryCount);
        for (var e = 0; e < _entryCount; e++) _entryBucket[e] = Hash(_entryCellX[e], _entryCellZ[e]) & _bucketMask;
        BucketSort.Sort(_entryBucket.AsSpan(0, _entryCount), buckets, _bucketStart, _sortedEntries);
    }

    private void PairBucket(int bucket)
    {
        int start = _bucketStart[bucket], end = _bucketStart[bucket + 1];
        for (var i = start; i < end; i++)
        {
            var ei = _sortedEntries[i];
            int cx = _entryCellX[ei], cz = _entryCellZ[ei], a = _entryItem[ei];
            for (var j = i + 1; j < end; j++)
            {
                var ej = _sortedEntries[j];
                if (_entryCellX[ej] != cx || _entryCellZ[ej] != cz) continue;
                var b = _entryItem[ej];
                if (a == b || !Overlaps(a, b)) continue;
                // Report the pair only in the cell of the intersection's lower corner.
                if (Cell(MathF.Max(_minX[a], _minX[b])) != cx || Cell(MathF.Max(_minZ[a], _minZ[b])) != cz) continue;
                _pairs.Add(a < b ? (a, b) : (b, a));
            }
        }
    }

    private void PairOversized()
    {
        for (var i = 0; i < _oversized.Count; i++)
        {
            var a = _oversized[i];
            for (var b = 0; b < _itemCount; b++)
            {
                if (b == a || !Overlaps(a, b)) continue;
                // Two oversized items meet once: from the lower index.
                if (IsOversized(b) && b < a) continue;
                _pairs.Add(a < b ? (a, b) : (b, a));
            }
        }
    }

    private bool IsOversized(int item)
    {
        for (var i = 0; i < _oversized.Count; i++)
            if (_oversized[i] == item) return true;
        return false;
    }

    private bool Overlaps(int a, int b) =>
        _minX[a] <= _maxX[b] && _minX[b] <= _maxX[a] && _minZ[a] <= _maxZ[b] && _minZ[b] <= _maxZ[a];

    private int Cell(float v)
    {
        var c = MathF.Floor(v * _inverseCell);
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : (int)c;
    }

    private static int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663));

    private static void EnsureCapacity(ref int[] array, int size)
    {
        if (array.Length < size) array = new int[Math.Max(size, array.Length * 2)];
    }

    private static void EnsureCapacity(ref float[] array, int size)
    {
        if (array.Length < size) array = new float[Math.Max(size, array.Length * 2)];
    }
}
