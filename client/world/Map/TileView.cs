using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Factories;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// The ground: one sprite per tile, the tile's drift code in the second channel and the ambient effect its
/// definition places on the tiles that meet the effect's condition. At most one effect per tile; an effect goes
/// back to its pool whenever its tile is reloaded, changed, unloaded or destroyed.
/// </summary>
public sealed class TileView : TileChunkView
{
    private static readonly Vector2 s_noneUv = new(1, 0);

    private readonly TileMap _tileMap;
    private readonly Dictionary<Int2, IEffect> _effects = new(TileKeyComparer.Instance);

    public TileView(Int2 viewChunkSize, Int2 chunkSize, TileMap tileMap, Scene? scene = null)
        : base(viewChunkSize, chunkSize, scene)
    {
        ArgumentNullException.ThrowIfNull(tileMap);
        _tileMap = tileMap;
    }

    /// <summary>Where tile effects come from by name; the effect factory by default.</summary>
    public Func<string, IEffect?> TakeEffect { get; set; } = EffectFactory.Get;

    /// <summary>Where tile effects go back; into their kind's pool by default.</summary>
    public Action<IEffect> ReturnEffect { get; set; } = static e => EffectFactory.ReturnBase(e as Behavior);

    public IReadOnlyDictionary<Int2, IEffect> Effects => _effects;

    public void UpdateTileSprite(int x, int y) => SetTile(x, y, _tileMap.GetTileSprite(x, y));

    public void SetTile(int x, int y, in TileSprite sprite)
    {
        if (GetChunkFor(x, y) is { } chunk)
        {
            LoadTile(chunk, x, y, chunk.TileIndex(x, y), sprite);
        }
    }

    /// <summary>Chooses every sprite, drift code and effect again, as after a texture change.</summary>
    public void Reload()
    {
        foreach (var chunk in AllChunks)
        {
            LoadChunk(chunk);
            chunk.SetActive(Active);
        }
    }

    protected override TileChunkMesh CreateChunk()
    {
        var chunk = base.CreateChunk();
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
            LoadTile(chunk, x, y, i++, _tileMap.GetTileSprite(x, y));
        }
    }

    protected override void UnloadChunk(TileChunkMesh chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        RemoveEffects(chunk);
    }

    protected override void DestroyChunk(TileChunkMesh chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        RemoveEffects(chunk);
        base.DestroyChunk(chunk);
    }

    private void LoadTile(TileChunkMesh chunk, int x, int y, int index, in TileSprite sprite)
    {
        chunk.SetSprite(sprite, index);
        chunk.SetDrift(sprite.Definition?.Drift ?? TileDriftType.None, index);
        UpdateEffect(chunk, sprite.Definition, x, y);
    }

    internal void UpdateEffect(Behavior? owner, TileDefinition? definition, int x, int y)
    {
        RemoveEffect(x, y);
        if (definition == null || !definition.Effect.MeetsCondition(x, y) || TakeEffect(definition.Effect.Name) is not { } effect)
        {
            return;
        }
        var offset = definition.Effect.Offset;
        float r = owner?.Object.Runtime.Random.NextFloat() ?? 0f;
        if (effect is Behavior b)
        {
            b.Object.LocalPosition = new Vector3(x + 0.5f + offset.X, y + 0.5f + offset.Y + (r * 0.001f), -offset.Z);
        }
        _effects[new Int2(x, y)] = effect;
    }

    internal void RemoveEffect(int x, int y)
    {
        if (_effects.Remove(new Int2(x, y), out var effect))
        {
            ReturnEffect(effect);
        }
    }

    internal void RemoveEffects(TileChunkMesh chunk)
    {
        if (_effects.Count == 0)
        {
            return;
        }
        var p = chunk.Position;
        foreach (var o in chunk.Size.Get2dPoints())
        {
            RemoveEffect(p.X + o.X, p.Y + o.Y);
        }
    }
}
