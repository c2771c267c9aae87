namespace Ixen.Game.Shared;

/// <summary>
/// A thread-safe pool of reusable arrays in buckets whose sizes grow geometrically:
/// size(i) = minSize × scalar^i. Arrays taken from a bucket keep the contents they were returned with.
/// </summary>
public sealed class ArrayCache<T>
{
    private readonly int _bucketCount;
    private readonly int _minSize;
    private readonly int _scalar;
    private readonly Stack<T[]>[] _buckets;

    public ArrayCache(int bucketCount, int minSize, int scalar)
    {
        if (minSize < 1 || scalar < 2 || bucketCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(minSize), "The cache needs at least one bucket, a minimum size of 1 and a scalar of 2");
        }

        _bucketCount = bucketCount;
        _minSize = minSize;
        _scalar = scalar;
        _buckets = new Stack<T[]>[bucketCount];
        for (int i = 0; i < bucketCount; i++)
        {
            _buckets[i] = new Stack<T[]>();
        }
    }

    /// <summary>An array of at least <paramref name="minSize"/> elements (of the minimum size or more for minSize ≤ 0).</summary>
    public T[] Get(int minSize)
    {
        int index = GetBucketIndex(minSize, out long arraySize);
        if (index >= _bucketCount)
        {
            return new T[minSize];
        }

        Stack<T[]> bucket = _buckets[index];
        lock (bucket)
        {
            return bucket.Count > 0 ? bucket.Pop() : new T[arraySize];
        }
    }

    /// <summary>
    /// Offers an array back. It is filed in the largest bucket whose size it reaches, so that it serves
    /// every request of that bucket, and a steady request size gets its own arrays back.
    /// </summary>
    public void Return(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        int length = array.Length;
        if (length < _minSize)
        {
            return;
        }

        int index = GetBucketIndex(length, out long size);
        if (size > length)
        {
            index--;
        }

        if (index >= _bucketCount)
        {
            // Arrays up to the size above the last bucket are kept there; larger ones are dropped.
            if (length > BucketSize(_bucketCount))
            {
                return;
            }

            index = _bucketCount - 1;
        }

        Stack<T[]> bucket = _buckets[index];
        lock (bucket)
        {
            bucket.Push(array);
        }
    }

    internal int CountIn(int bucket)
    {
        lock (_buckets[bucket])
        {
            return _buckets[bucket].Count;
        }
    }

    // 64-bit arithmetic, so that no length can overflow the search.
    private int GetBucketIndex(int length, out long arraySize)
    {
        int index = 0;
        long size = _minSize;
        while (size < length)
        {
            size *= _scalar;
            index++;
        }

        arraySize = size;
        return index;
    }

    private long BucketSize(int index)
    {
        long size = _minSize;
        for (int i = 0; i < index; i++)
        {
            size *= _scalar;
        }

        return size;
    }
}
