using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Extensions;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// A moving window over the tile grid made of a fixed ring of chunks. Every chunk keeps its slot; when the view
/// moves, only the chunks more than half a window behind jump one window ahead and reload. Main thread only.
/// </summary>
public abstract class ChunkView
{
    private protected Int2 _viewChunkSize;
    private protected Int2 _chunkSize;
    private protected Int2 _viewPosition;

    protected ChunkView(Int2 viewChunkSize, Int2 chunkSize)
    {
        // The placement divides by both sizes; a side below 1 has no meaning.
        ArgumentOutOfRangeException.ThrowIfLessThan(Math.Min(viewChunkSize.X, viewChunkSize.Y), 1, nameof(viewChunkSize));
        ArgumentOutOfRangeException.ThrowIfLessThan(Math.Min(chunkSize.X, chunkSize.Y), 1, nameof(chunkSize));
        _viewChunkSize = viewChunkSize;
        _chunkSize = chunkSize;
    }

    public Int2 ViewChunkSize => _viewChunkSize;

    public Int2 ChunkSize => _chunkSize;

    public Int2 ViewPosition => _viewPosition;

    /// <summary>Whether the chunks are shown; setting the flag alone does not touch them.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Chunks re-placed since the view was made, generation included.</summary>
    public long Moves { get; private protected set; }

    /// <summary>Tiles the window covers in each axis.</summary>
    public Int2 WindowSize => new(_viewChunkSize.X * _chunkSize.X, _viewChunkSize.Y * _chunkSize.Y);

    public abstract void Destroy();

    public abstract void GenerateChunks();

    public virtual void SetActive(bool active) => Active = active;

    /// <summary>Rebuilds the ring for a new number of chunks and places it for the current view.</summary>
    public virtual void SetViewChunkSize(Int2 viewChunkSize)
    {
        if (viewChunkSize == _viewChunkSize)
        {
            return;
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(Math.Min(viewChunkSize.X, viewChunkSize.Y), 1, nameof(viewChunkSize));
        Destroy();
        _viewChunkSize = viewChunkSize;
        GenerateChunks();
        var remembered = _viewPosition;
        // The least position cannot equal the remembered one, so the next call cannot stop early.
        _viewPosition = new Int2(int.MinValue, int.MinValue);
        SetViewPosition(new Vector2(remembered.X, remembered.Y));
    }

    public abstract void SetViewPosition(Vector2 position);
}

/// <summary>The placement of a ring of chunks of type <typeparamref name="T"/>; concrete views fill and empty them.</summary>
public abstract class ChunkView<T> : ChunkView
    where T : class, IChunk
{
    private Int2 _min;
    private T[,]? _chunks;

    protected ChunkView(Int2 viewChunkSize, Int2 chunkSize)
        : base(viewChunkSize, chunkSize)
    {
    }

    /// <summary>Every chunk, rows of y ascending and x ascending within a row; empty before generation.</summary>
    public ChunkEnumerable AllChunks => new(_chunks);

    public override void GenerateChunks()
    {
        _chunks = new T[_viewChunkSize.X, _viewChunkSize.Y];
        foreach (var b in _viewChunkSize.Get2dPoints())
        {
            var chunk = CreateChunk();
            chunk.Index = b;
            chunk.Create(_chunkSize);
            // A new chunk held nothing yet: unloading it at its default place would take the tiles of the chunk
            // that really stands there (its effects, its ceiling units) away from that chunk.
            Place(chunk, chunk.Zone, unload: false);
            _chunks[b.X, b.Y] = chunk;
        }
    }

    public override void Destroy()
    {
        foreach (var chunk in AllChunks)
        {
            DestroyChunk(chunk);
        }
    }

    public override void SetActive(bool active)
    {
        base.SetActive(active);
        foreach (var chunk in AllChunks)
        {
            chunk.SetActive(active);
        }
    }

    public override void SetViewPosition(Vector2 position)
    {
        var v = position.Int2();
        if (v == _viewPosition)
        {
            return;
        }
        _viewPosition = v;
        _min = new Int2(int.MaxValue, int.MaxValue);
        foreach (var chunk in AllChunks)
        {
            var zone = GetChunkZone(v.X, v.Y, chunk.Index);
            var p = GetChunkPosition(zone, chunk.Index);
            _min = new Int2(Math.Min(_min.X, p.X), Math.Min(_min.Y, p.Y));
            if (zone != chunk.Zone)
            {
                MoveChunk(chunk, zone);
            }
        }
    }

    /// <summary>The chunk now showing tile (x, y), or none when the tile is outside the window.</summary>
    public T? GetChunkFor(int x, int y)
    {
        var w = WindowSize;
        if (_chunks == null || x < 0 || y < 0 || x < _min.X || y < _min.Y
            || (long)x >= (long)_min.X + w.X || (long)y >= (long)_min.Y + w.Y)
        {
            return null;
        }
        var index = GetChunkIndex(x, y);
        var zone = GetChunkZone(x, y, index);
        var chunk = _chunks[index.X, index.Y];
        return chunk.Zone == zone ? chunk : null;
    }

    public Int2 GetChunkIndex(int x, int y)
    {
        var w = WindowSize;
        return new Int2(x % w.X / _chunkSize.X, y % w.Y / _chunkSize.Y);
    }

    public Int2 GetChunkPosition(Int2 zone, Int2 index) =>
        new(unchecked(((_viewChunkSize.X * zone.X) + index.X) * _chunkSize.X),
            unchecked(((_viewChunkSize.Y * zone.Y) + index.Y) * _chunkSize.Y));

    /// <summary>The zone in which slot <paramref name="index"/> lies for a view position: its chunk's centre is within half a window.</summary>
    public Int2 GetChunkZone(int viewX, int viewY, Int2 index) =>
        new(Zone(viewX, _chunkSize.X, _viewChunkSize.X, index.X), Zone(viewY, _chunkSize.Y, _viewChunkSize.Y, index.Y));

    // Wide arithmetic: a view at the ends of the int range must not wrap into the opposite zone. Truncation toward
    // 0 puts every slot near the lower edges in zone 0, so nothing is placed at negative coordinates.
    private static int Zone(int view, int c, int n, int index)
    {
        long w = (long)n * c;
        return (int)((view + (w / 2) - (c / 2) - ((long)c * index)) / w);
    }

    /// <summary>Unloads the chunk where it stands, moves it to the zone, loads it there and gives it the view's state.</summary>
    public void MoveChunk(T chunk, Int2 zone)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        Place(chunk, zone, unload: true);
    }

    private void Place(T chunk, Int2 zone, bool unload)
    {
        Moves++;
        chunk.Zone = zone;
        if (unload)
        {
            UnloadChunk(chunk);
        }
        chunk.Position = GetChunkPosition(zone, chunk.Index);
        LoadChunk(chunk);
        chunk.SetActive(Active);
    }

    protected abstract T CreateChunk();

    protected abstract void DestroyChunk(T chunk);

    protected abstract void LoadChunk(T chunk);

    protected abstract void UnloadChunk(T chunk);

    /// <summary>The chunks in slot order without allocating.</summary>
    public readonly struct ChunkEnumerable(T[,]? chunks)
    {
        public Enumerator GetEnumerator() => new(chunks);
    }

    public struct Enumerator(T[,]? chunks)
    {
        private readonly T[,]? _chunks = chunks;
        private int _x = -1;
        private int _y;

        public readonly T Current => _chunks![_x, _y];

        public bool MoveNext()
        {
            if (_chunks == null || _chunks.Length == 0)
            {
                return false;
            }
            if (++_x >= _chunks.GetLength(0))
            {
                _x = 0;
                _y++;
            }
            return _y < _chunks.GetLength(1);
        }
    }
}
