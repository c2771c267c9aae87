using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// Where two grounds meet, the one of higher blend order spreads into its neighbour: for each tile the view
/// picks the neighbour of highest order, gathers the sides through which that same ground enters and draws the
/// blend sprite of that side combination. A pure function of a tile and its four neighbours; nothing is stored.
/// </summary>
public sealed class BlendView : TileChunkView
{
    public const string SortingLayerName = "TileBlend";

    private static readonly Vector2 s_noneUv = new(1, 1);

    private readonly TileMap _tileMap;

    public BlendView(Int2 viewChunkSize, Int2 chunkSize, TileMap tileMap, Scene? scene = null)
        : base(viewChunkSize, chunkSize, scene)
    {
        ArgumentNullException.ThrowIfNull(tileMap);
        _tileMap = tileMap;
    }

    /// <summary>The one list that every tile without a blend shares, so ties among them are known by reference.</summary>
    internal static int[] EmptyList => Array.Empty<int>();

    /// <summary>Where blend sprites come from; the loaded texture library by default.</summary>
    public Func<int, BlendDirection, Sprite?> GetBlendSprite { get; set; } = static (n, f) => Library.Texture.GetBlend(n, f);

    public override void GenerateChunks()
    {
        base.GenerateChunks();
        SetMaterial(Library.Material?.BlendMaterial);
        SetSortingLayer(SortingLayerName);
    }

    public void UpdateBlend(int x, int y)
    {
        if (GetChunkFor(x, y) is { } chunk)
        {
            UpdateBlendSprite(x, y, chunk);
        }
    }

    /// <summary>The blend list and order of a tile: a ground's own, or that of the ground it refers to (one step).</summary>
    internal (int[] Indexes, int Order) GetBlend(int x, int y)
    {
        if (!_tileMap.InGrid(x, y) || _tileMap.GetDefinition(_tileMap.GetTile(x, y).GroundType) is not GroundDefinition ground
            || ground.GetType() != typeof(GroundDefinition))
        {
            return (Array.Empty<int>(), 0);
        }
        var blend = ground.Blend;
        if (blend.ReferenceType != 0 && _tileMap.GetDefinition(blend.ReferenceType) is GroundDefinition reference
            && reference.GetType() == typeof(GroundDefinition))
        {
            blend = reference.Blend;
        }
        return (blend.Indexes, blend.Order);
    }

    /// <summary>The sprite a tile's blend would show, or none; the flags name the sides the winning ground enters through.</summary>
    internal Sprite? ChooseBlendSprite(int x, int y, out BlendDirection flags)
    {
        flags = BlendDirection.None;
        if (!_tileMap.InGrid(x, y))
        {
            return null;
        }
        int own = GetBlend(x, y).Order;
        if (own < 0)
        {
            return null;
        }
        var (bestList, bestOrder) = GetBlend(x, y + 1);
        if (bestOrder >= 0)
        {
            flags = BlendDirection.Down;
        }
        else
        {
            bestOrder = -1;
            bestList = Array.Empty<int>();
        }
        Consider(GetBlend(x - 1, y), BlendDirection.Right, ref bestList, ref bestOrder, ref flags);
        Consider(GetBlend(x + 1, y), BlendDirection.Left, ref bestList, ref bestOrder, ref flags);
        Consider(GetBlend(x, y - 1), BlendDirection.Up, ref bestList, ref bestOrder, ref flags);
        if (bestOrder <= own || bestList.Length == 0)
        {
            flags = BlendDirection.None;
            return null;
        }
        int t = GridRandom.Range(x, y, 0, bestList.Length);
        return GetBlendSprite(bestList[t], flags);
    }

    private static void Consider((int[] Indexes, int Order) n, BlendDirection flag, ref int[] list, ref int order, ref BlendDirection flags)
    {
        if (n.Order > order)
        {
            order = n.Order;
            list = n.Indexes;
            flags = flag;
        }
        else if (n.Order == order && ReferenceEquals(n.Indexes, list))
        {
            flags |= flag;
        }
    }

    protected override TileChunkMesh CreateChunk()
    {
        var chunk = base.CreateChunk();
        chunk.Object.Name = "BlendChunk";
        chunk.NoneUv = s_noneUv;
        return chunk;
    }

    protected override void LoadChunk(TileChunkMesh chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var p = chunk.Position;
        foreach (var o in chunk.Size.Get2dPoints())
        {
            UpdateBlendSprite(p.X + o.X, p.Y + o.Y, chunk);
        }
    }

    protected override void UnloadChunk(TileChunkMesh chunk)
    {
    }

    private void UpdateBlendSprite(int x, int y, TileChunkMesh chunk) =>
        chunk.SetSprite(ChooseBlendSprite(x, y, out _), chunk.TileIndex(x, y));
}
