using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Meshes;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// A block of tiles drawn as one mesh: four vertices per tile, row by row from the chunk's lower-left corner.
/// The first coordinate channel picks each tile's sprite, the second carries a per-tile value the material reads
/// (drift code, alpha or darkness). Both go to the mesh at most once a frame, and only when they changed.
/// </summary>
public sealed class TileChunkMesh : Behavior, IChunk
{
    private Mesh? _generatedMesh;
    private TileUv _uv;
    private TileUv _uv2;

    /// <summary>Draws the chunk's mesh; found on the object when the chunk is made.</summary>
    public MeshRenderer? MeshRenderer { get; set; }

    public Int2 Index { get; set; }

    /// <summary>The coordinate every vertex of an empty tile carries.</summary>
    public Vector2 NoneUv { get; set; } = new(1, 1);

    public Int2 Size { get; private set; }

    /// <summary>The chunk's depth; smaller is nearer the camera.</summary>
    public float Z { get; set; }

    public Int2 Zone { get; set; }

    public Int2 Position
    {
        get
        {
            var p = Object.LocalPosition;
            return new Int2((int)p.X, (int)p.Y);
        }
        set => Object.LocalPosition = new Vector3(value.X, value.Y, Z);
    }

    public RectInt Rect => new(Position.X, Position.Y, Size.X, Size.Y);

    public Mesh? Mesh => _generatedMesh;

    /// <summary>Tiles whose first channel holds a sprite.</summary>
    public int SpriteCount => _uv.SpriteCount;

    public ReadOnlySpan<Vector2> Uv => _uv.Uv;

    public ReadOnlySpan<Vector2> Uv2 => _uv2.Uv;

    public bool UvDirty => _uv.Dirty;

    public bool Uv2Dirty => _uv2.Dirty;

    /// <summary>A chunk on a new object of the running scene, for views whose owner pooled no template.</summary>
    public static TileChunkMesh Make(Scene scene, string name = "TileChunkMesh")
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(name);
        var renderer = obj.Add<MeshRenderer>();
        var chunk = obj.Add<TileChunkMesh>();
        chunk.MeshRenderer = renderer;
        return chunk;
    }

    public void Create(Int2 size)
    {
        Size = size;
        ReleaseMesh();
        var mesh = MeshUtils.CreateTiled(size.X, size.Y, NoneUv);
        _generatedMesh = mesh;
        _uv = new TileUv((Vector2[])mesh.Uv0.Clone(), NoneUv);
        _uv2 = new TileUv((Vector2[])mesh.Uv0.Clone(), NoneUv);
        // The second channel starts as the empty coordinate everywhere and is sent with the first upload.
        _uv2.SetDirty();
        MeshRenderer ??= Object.Get<MeshRenderer>();
        if (MeshRenderer != null)
        {
            MeshRenderer.Mesh = mesh;
            MeshRenderer.Material = Library.Material?.GroundMaterial;
        }
    }

    public void SetActive(bool active) => Object.SetActive(active);

    /// <summary>The index of map tile (x, y) inside this chunk.</summary>
    public int TileIndex(int x, int y)
    {
        var p = Position;
        return x - p.X + ((y - p.Y) * Size.X);
    }

    /// <summary>Writes the tile's sprite; the chunk is shown exactly while it holds one.</summary>
    public void SetSprite(Sprite? sprite, int index)
    {
        _uv.Insert(sprite, index);
        Object.SetActive(_uv.SpriteCount != 0);
    }

    public void SetSprite(in TileSprite sprite, int index)
    {
        _uv.Insert(sprite, index);
        Object.SetActive(_uv.SpriteCount != 0);
    }

    /// <summary>The centre of the d-th of nine bands: (2d + 1) / 18.</summary>
    public static float DriftCode(TileDriftType drift) => ((int)drift / 9f) + 0.055555556f;

    public void SetDrift(TileDriftType drift, int index) => _uv2.Insert(new Vector2(0, DriftCode(drift)), index);

    public void SetAlpha(float alpha, int index) => _uv2.Insert(new Vector2(alpha, 0), index);

    /// <summary>Sends the changed channels to the mesh.</summary>
    public void Upload()
    {
        if (_generatedMesh == null)
        {
            return;
        }
        _uv.ApplyUv(_generatedMesh);
        _uv2.ApplyUv2(_generatedMesh);
    }

    // Late update runs after every per-frame update of the frame, so one upload carries all of its changes.
    protected override void OnLateUpdate() => Upload();

    // Every map makes its views' chunks anew: the device's buffers of the old ones go with them.
    protected override void OnDestroyed() => ReleaseMesh();

    private void ReleaseMesh()
    {
        if (_generatedMesh != null)
        {
            Runtime.Graphics.ReleaseMesh(_generatedMesh);
            _generatedMesh = null;
        }
    }
}
