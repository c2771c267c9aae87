using Ixen.Game.Shared;
using Quarn.Client.Core.Pools;
using Quarn.Client.WorldView.Map;
using Quarn.Engine.Scenes;

namespace MapEditor.Document.Chunks;

/// <summary>
/// One block of a dictionary layer's view: one marker object per occupied cell, taken from a pool and given
/// back when the cell empties, so a layer shows only what it holds.
/// </summary>
public abstract class DictionaryChunk<TValue, TMarker> : IChunk
    where TMarker : Behavior
{
    private readonly Dictionary<CellPoint, TMarker> _objects = [];
    private readonly GameObjectPool _pool;
    private bool _active = true;

    protected DictionaryChunk(GameObjectPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        _pool = pool;
    }

    public Int2 Index { get; set; }

    /// <summary>The map cell of the chunk's first cell.</summary>
    public Int2 Position { get; set; }

    /// <summary>The chunk's extent in cells.</summary>
    public Int2 Size { get; private set; }

    public Int2 Zone { get; set; }

    /// <summary>Markers the chunk shows.</summary>
    public int Count => _objects.Count;

    public void Create(Int2 size) => Size = size;

    /// <summary>The marker at a cell relative to the chunk, or null.</summary>
    public TMarker? MarkerAt(CellPoint relative) => _objects.GetValueOrDefault(relative);

    /// <summary>Shows <paramref name="value"/> at a cell relative to the chunk; a value that is nothing removes the marker.</summary>
    public void Set(CellPoint relative, TValue value)
    {
        if (_objects.Remove(relative, out TMarker? old))
        {
            _pool.Return(old.Object);
        }

        if (!HasValue(value))
        {
            return;
        }

        SceneObject obj = _pool.Get();
        TMarker marker = obj.Get<TMarker>() ?? throw new InvalidOperationException("The marker pool makes objects without a " + typeof(TMarker).Name);
        Setup(marker, value, new CellPoint(Position.X + relative.X, Position.Y + relative.Y));
        _objects[relative] = marker;
        obj.SetActive(_active);
    }

    public void SetActive(bool active)
    {
        _active = active;
        foreach (TMarker marker in _objects.Values)
        {
            marker.Object.SetActive(active);
        }
    }

    /// <summary>Gives every marker back to the pool.</summary>
    public void Clear()
    {
        foreach (TMarker marker in _objects.Values)
        {
            _pool.Return(marker.Object);
        }

        _objects.Clear();
    }

    protected abstract bool HasValue(TValue value);

    protected abstract void Setup(TMarker marker, TValue value, CellPoint point);
}
