using System.Collections.Concurrent;

namespace Quarn.DevService.Web.Store;

/// <summary>
/// The last answer read per key, kept with the store's write count (<see cref="ServiceDatabase.Generation"/>) seen
/// before it was read: while the count has not moved, nothing was stored since and the kept answer is what a read
/// would give, so it is given without one. Any write moves the count and drops every kept answer at once. A read
/// that finds nothing (null) is not kept. At most <paramref name="capacity"/> keys are kept between two writes; the
/// others are read each time.
/// </summary>
internal sealed class KeptReads<T>(Func<long> generation, Func<long, T?> read, int capacity)
    where T : class
{
    private Shelf _shelf = new(-1);
    private long _reads;

    /// <summary>Reads made, kept answers not counted.</summary>
    internal long Reads => Interlocked.Read(ref _reads);

    /// <summary>Answers kept now, for the current write count or an older one not yet dropped.</summary>
    internal int Count => Volatile.Read(ref _shelf).Answers.Count;

    public T? Get(long key)
    {
        // The count is taken before the shelf and before the read: a write committed after it moves the count
        // past it, so an answer is only kept against a count no later than what it saw.
        long now = generation();
        Shelf shelf = Volatile.Read(ref _shelf);
        if (shelf.Generation == now && shelf.Answers.TryGetValue(key, out T? kept))
        {
            return kept;
        }

        Interlocked.Increment(ref _reads);
        T? answer = read(key);
        if (answer is null)
        {
            return null;
        }

        if (shelf.Generation < now)
        {
            var fresh = new Shelf(now);
            Shelf seen = Interlocked.CompareExchange(ref _shelf, fresh, shelf);
            shelf = ReferenceEquals(seen, shelf) ? fresh : seen;
        }

        if (shelf.Generation == now && (shelf.Answers.ContainsKey(key) || shelf.TakeRoom(capacity)))
        {
            shelf.Answers[key] = answer;
        }

        return answer;
    }

    private sealed class Shelf(long generation)
    {
        private int _taken;

        public long Generation { get; } = generation;

        // The dictionary's own count would take every one of its locks.
        public bool TakeRoom(int capacity) => Interlocked.Increment(ref _taken) <= capacity;

        public ConcurrentDictionary<long, T> Answers { get; } = new();
    }
}
