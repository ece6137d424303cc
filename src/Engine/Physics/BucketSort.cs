namespace Fendrel.Engine;

/// <summary>The counting sort behind the hashed grids: items ordered by bucket, each bucket keeping item order.</summary>
internal static class BucketSort
{
    /// <summary>A power of two, at least 16 and at least twice <paramref name="items"/>, so few cells share a bucket.</summary>
    public static int BucketsFor(int items)
    {
        var buckets = 16;
        while (buckets < items * 2) buckets <<= 1;
        return buckets;
    }

    /// <summary>
    /// Orders the items 0..n-1 of <paramref name="bucketOf"/> into <paramref name="sorted"/>; afterwards bucket b
    /// holds sorted[starts[b]..starts[b + 1]). <paramref name="starts"/> needs room for every bucket and one more.
    /// </summary>
    public static void Sort(ReadOnlySpan<int> bucketOf, int buckets, Span<int> starts, Span<int> sorted)
    {
        starts[..(buckets + 1)].Clear();
        foreach (var bucket in bucketOf) starts[bucket + 1]++;
        for (var b = 0; b < buckets; b++) starts[b + 1] += starts[b];
        // Filled from the back, with starts[b + 1] as bucket b's cursor, so each bucket keeps item order.
        for (var i = bucketOf.Length - 1; i >= 0; i--) sorted[--starts[bucketOf[i] + 1]] = i;
        // The cursors now hold each bucket's start; shift them back so [b, b + 1) is bucket b.
        for (var b = 0; b < buckets; b++) starts[b] = starts[b + 1];
        starts[buckets] = bucketOf.Length;
    }
}
