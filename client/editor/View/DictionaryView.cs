using Ixen.Game.Shared;
using MapEditor.Document;
using MapEditor.Document.Chunks;
using Quarn.Client.WorldView.Map;
using Quarn.Engine.Scenes;

namespace MapEditor.View;

/// <summary>
/// A chunked window over one of the editor's dictionary layers: each chunk shows a marker per occupied cell of
/// its block, read through the getter, so only the neighbourhood of the camera has markers however large the map.
/// </summary>
public sealed class DictionaryView<TChunk, TType, TObject> : ChunkView<TChunk>, IReloadable
    where TChunk : DictionaryChunk<TType, TObject>
    where TObject : Behavior
{
    private readonly Func<CellPoint, TType> _getter;
    private readonly Func<TChunk> _createChunk;

    public DictionaryView(Int2 viewChunkSize, Int2 chunkSize, Func<CellPoint, TType> getter, Func<TChunk> createChunk)
        : base(viewChunkSize, chunkSize)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(createChunk);
        _getter = getter;
        _createChunk = createChunk;
    }

    /// <summary>Shows a value at a map cell; a cell outside the window is left to its chunk's next load.</summary>
    public void Set(int x, int y, TType value)
    {
        if (GetChunkFor(x, y) is { } chunk)
        {
            chunk.Set(new CellPoint(x - chunk.Position.X, y - chunk.Position.Y), value);
        }
    }

    /// <summary>The marker shown at a map cell, or none (an empty cell, or one outside the window).</summary>
    public TObject? MarkerAt(int x, int y) =>
        GetChunkFor(x, y) is { } chunk ? chunk.MarkerAt(new CellPoint(x - chunk.Position.X, y - chunk.Position.Y)) : null;

    /// <summary>Markers shown in the whole window.</summary>
    public int MarkerCount
    {
        get
        {
            int n = 0;
            foreach (var chunk in AllChunks)
            {
                n += chunk.Count;
            }
            return n;
        }
    }

    /// <summary>Draws every chunk of the window again from the layer's stored values.</summary>
    public void Reload()
    {
        foreach (TChunk chunk in AllChunks)
        {
            MoveChunk(chunk, chunk.Zone);
        }
    }

    /// <summary>Redraws a cell from the layer's stored value.</summary>
    public void Update(int x, int y) => Set(x, y, _getter(new CellPoint(x, y)));

    protected override TChunk CreateChunk() => _createChunk();

    protected override void DestroyChunk(TChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        chunk.Clear();
    }

    protected override void LoadChunk(TChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var size = chunk.Size;
        var origin = chunk.Position;
        for (int y = 0; y < size.Y; y++)
        {
            for (int x = 0; x < size.X; x++)
            {
                chunk.Set(new CellPoint(x, y), _getter(new CellPoint(origin.X + x, origin.Y + y)));
            }
        }
    }

    // The next load writes every cell of the chunk.
    protected override void UnloadChunk(TChunk chunk)
    {
    }
}

/// <summary>A view that can draw its whole window again from what it stores.</summary>
public interface IReloadable
{
    void Reload();
}
