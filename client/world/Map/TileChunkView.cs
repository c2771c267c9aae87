using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Factories;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Map;

/// <summary>A chunked view whose chunks are tile meshes sharing one material and one sorting layer.</summary>
public abstract class TileChunkView : ChunkView<TileChunkMesh>
{
    private string _sortingLayer = SortingLayers.Default;
    private Material? _material;

    protected TileChunkView(Int2 viewChunkSize, Int2 chunkSize, Scene? scene = null)
        : base(viewChunkSize, chunkSize)
    {
        Scene = scene;
    }

    /// <summary>Where chunks are made when the object factory pools no chunk template; the running scene otherwise.</summary>
    public Scene? Scene { get; }

    public Material? Material => _material;

    public string SortingLayer => _sortingLayer;

    public void SetMaterial(Material? material)
    {
        _material = material;
        foreach (var chunk in AllChunks)
        {
            if (chunk.MeshRenderer != null)
            {
                chunk.MeshRenderer.Material = material;
            }
        }
    }

    public void SetSortingLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _sortingLayer = name;
        foreach (var chunk in AllChunks)
        {
            if (chunk.MeshRenderer != null)
            {
                chunk.MeshRenderer.SortingLayer = name;
            }
        }
    }

    /// <summary>One copy of the first chunk's material with the new main texture, shared by every chunk.</summary>
    public void SetTexture(Texture texture)
    {
        var e = AllChunks.GetEnumerator();
        if (!e.MoveNext() || e.Current.MeshRenderer?.Material is not { } material)
        {
            throw new InvalidOperationException("the view has no chunk with a material to copy");
        }
        var copy = material.Copy();
        copy.MainTexture = texture;
        SetMaterial(copy);
    }

    protected override TileChunkMesh CreateChunk()
    {
        var chunk = ObjectFactory.Get<TileChunkMesh>() ?? TileChunkMesh.Make(Scene ?? ClientServices.RequireRuntime().Scene);
        ApplyValues(chunk);
        return chunk;
    }

    protected void ApplyValues(TileChunkMesh chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        chunk.MeshRenderer ??= chunk.Object.Get<MeshRenderer>();
        if (chunk.MeshRenderer != null)
        {
            chunk.MeshRenderer.Material = _material;
            chunk.MeshRenderer.SortingLayer = _sortingLayer;
        }
        chunk.SetActive(Active);
    }

    /// <summary>Destroys the chunk's object: view chunks are made for the view and never pooled back.</summary>
    protected override void DestroyChunk(TileChunkMesh chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        chunk.Object.Destroy();
    }
}
