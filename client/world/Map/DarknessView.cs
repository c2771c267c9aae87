using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// The editor's picture of each tile's darkness, drawn in front of the ground and the ceilings: the second
/// channel of a tile holds its darkness from 0 to 1. Tiles outside the map show none.
/// </summary>
public sealed class DarknessView : TileChunkView
{
    public const float Depth = -3.001f;

    private static readonly Vector2 s_noneUv = new(1, 0);

    private readonly TileMap _tileMap;

    public DarknessView(Int2 viewChunkSize, Int2 chunkSize, TileMap tileMap, Scene? scene = null)
        : base(viewChunkSize, chunkSize, scene)
    {
        ArgumentNullException.ThrowIfNull(tileMap);
        _tileMap = tileMap;
    }

    public override void GenerateChunks()
    {
        base.GenerateChunks();
        SetMaterial(Library.Material?.DarknessMaterial);
    }

    /// <summary>Redraws a tile's darkness from the tile map; tiles outside the map are left alone.</summary>
    public void UpdateDarkness(int x, int y)
    {
        if (_tileMap.InGrid(x, y))
        {
            SetDarkness(x, y, _tileMap.GetTile(x, y).Darkness);
        }
    }

    internal void SetDarkness(int x, int y, byte darkness)
    {
        if (GetChunkFor(x, y) is { } chunk)
        {
            chunk.SetAlpha(darkness / 255f, chunk.TileIndex(x, y));
        }
    }

    protected override TileChunkMesh CreateChunk()
    {
        var chunk = base.CreateChunk();
        chunk.Z = Depth;
        chunk.Object.Name = "DarknessChunk";
        chunk.NoneUv = s_noneUv;
        return chunk;
    }

    protected override void LoadChunk(TileChunkMesh chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var p = chunk.Position;
        int i = 0;
        foreach (var o in chunk.Size.Get2dPoints())
        {
            int x = p.X + o.X, y = p.Y + o.Y;
            byte d = _tileMap.InGrid(x, y) ? _tileMap.GetTile(x, y).Darkness : (byte)0;
            chunk.SetAlpha(d / 255f, i++);
        }
    }

    protected override void UnloadChunk(TileChunkMesh chunk)
    {
    }
}
