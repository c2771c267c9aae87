namespace Quarn.Client.Core.Chat;

/// <summary>
/// A hash map keyed by text without regard to case, searchable with a slice of a character buffer so that
/// look-ups build no strings. Adding a key twice keeps both pairs; a look-up finds the first one added.
/// </summary>
public sealed class InsensitiveStringKeyedDictionary<T>
{
    private const int FirstBucketCapacity = 16;

    private readonly Dictionary<int, Bucket> _buckets = [];

    /// <summary>The number of pairs added since the last clear.</summary>
    public int Count { get; private set; }

    public void Add(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        int hash = InsensitiveStringKeyedDictionary.GetHashCode(key.AsSpan());
        if (!_buckets.TryGetValue(hash, out Bucket? bucket))
        {
            bucket = new Bucket();
            _buckets.Add(hash, bucket);
        }
        bucket.Add(key, value);
        Count++;
    }

    public void Add(ReadOnlySpan<char> key, T value) => Add(key.ToString(), value);

    public bool TryGetValue(string key, out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryGetValue(key.AsSpan(), out value);
    }

    public bool TryGetValue(ReadOnlySpan<char> key, out T value) => TryGetValue(key, InsensitiveStringKeyedDictionary.GetHashCode(key), out value);

    public bool TryGetValue(ReadOnlySpan<char> key, int bucketKey, out T value)
    {
        if (_buckets.TryGetValue(bucketKey, out Bucket? bucket))
        {
            Entry[] entries = bucket.Array;
            for (int i = 0; i < bucket.Count; i++)
            {
                if (key.Equals(entries[i].Key.AsSpan(), StringComparison.OrdinalIgnoreCase))
                {
                    value = entries[i].Value;
                    return true;
                }
            }
        }
        value = default!;
        return false;
    }

    public void Clear()
    {
        _buckets.Clear();
        Count = 0;
    }

    private readonly record struct Entry(string Key, T Value);

    private sealed class Bucket
    {
        public Entry[] Array = new Entry[FirstBucketCapacity];
        public int Count;

        public void Add(string key, T value)
        {
            if (Count == Array.Length)
            {
                System.Array.Resize(ref Array, Array.Length * 2);
            }
            Array[Count++] = new Entry(key, value);
        }
    }
}

/// <summary>The case-blind hash shared by every <see cref="InsensitiveStringKeyedDictionary{T}"/>.</summary>
public static class InsensitiveStringKeyedDictionary
{
    private const int Seed = 352654597;
    private const int Multiplier = 1566083941;

    /// <summary>
    /// The case-blind hash of a slice: characters are paired into 32-bit words (low half first), lower-cased,
    /// and mixed into two running values, so a slice hashes like the same characters as a text of their own.
    /// </summary>
    public static int GetHashCode(ReadOnlySpan<char> value)
    {
        unchecked
        {
            int h1 = Seed;
            int h2 = Seed;
            int r = value.Length;
            int k = 0;
            while (r > 2)
            {
                h1 = ((h1 * 33) + (h1 >> 27)) ^ Word(value, k);
                h2 = ((h2 * 33) + (h2 >> 27)) ^ Word(value, k + 1);
                k += 2;
                r -= 4;
            }
            if (r > 0)
            {
                h1 = ((h1 * 33) + (h1 >> 27)) ^ Word(value, k);
            }
            return h1 + (h2 * Multiplier);
        }
    }

    /// <summary>Lower-cases the low and the high 16-bit halves of a 32-bit value separately.</summary>
    public static int GetLower(int value)
    {
        char low = char.ToLowerInvariant((char)(value & 0xFFFF));
        char high = char.ToLowerInvariant((char)((value >> 16) & 0xFFFF));
        return low | (high << 16);
    }

    private static int Word(ReadOnlySpan<char> value, int k)
    {
        int first = 2 * k;
        int low = first < value.Length ? value[first] : 0;
        int high = first + 1 < value.Length ? value[first + 1] : 0;
        return GetLower(low | (high << 16));
    }
}
