/*
 * Feeds every ceiling tile drawn into a CeilingReveal and turns the alpha of its unit into the
 * opacity of the chunk's tile. Tiles arrive through DrawTile, either from LoadChunk when a chunk
 * is placed or from SetSprite for a single change, and UnloadChunk takes them out again.
 * SetRevealPosition works the other way: it looks up units near the position and writes one alpha
 * to all their tiles. Both paths share the unit table and the last reveal position. Until
 * GenerateChunks has run, GetChunkFor finds no chunk, so single updates and alpha writes do
 * nothing.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// The ceiling layer, drawn in front of the ground, with each tile's opacity in the second channel. Around the
/// reveal position the units of ceiling tiles fade out; a closing pass around the old position first sets the
/// units it finds back to opaque, then an opening pass around the new one gives each unit it reaches its alpha.
/// </summary>
public sealed class CeilingView : TileChunkView
{
    public const float Depth = -2.001f;

    /// <summary>Tiles either side of the reference tile that a pass looks at.</summary>
    public const int PassReach = 9;

    /// <summary>
    /// Compared with a squared distance, so moves shorter than about 0.00001 tile count as standing
    /// still.
    /// </summary>
    private const float SamePositionSquared = 9.9999994e-11f;

    private static readonly Vector2 s_noneUv = new(1, 0);

    private readonly TileMap _tileMap;
    private readonly CeilingReveal _ceilingReveal;
    private readonly Random _random = new(1847);
    private Vector2 _revealPosition;

    public CeilingView(Int2 viewChunkSize, Int2 chunkSize, TileMap tileMap, Scene? scene = null)
        : base(viewChunkSize, chunkSize, scene)
    {
        ArgumentNullException.ThrowIfNull(tileMap);
        _tileMap = tileMap;
        _ceilingReveal = new CeilingReveal(tileMap.GetDefinition);
    }

    public CeilingReveal Reveal => _ceilingReveal;

    public Vector2 RevealPosition => _revealPosition;

    /// <summary>Seconds since the game started, the stamp of unforced passes.</summary>
    public Func<double> Clock { get; set; } = static () => ClientServices.Runtime?.Time.Time ?? 0;

    public override void GenerateChunks()
    {
        base.GenerateChunks();
        SetMaterial(Library.Material?.CeilingMaterial);
    }

    public void UpdateCeilingSprite(int x, int y) => SetSprite(x, y, _tileMap.GetCeilingSprite(x, y));

    public void UpdateRevealPosition() => SetRevealPosition(_revealPosition, true);

    /// <summary>
    /// Forgets the units and resolved definitions but leaves the drawn opacities as they are; the
    /// passes find no unit until tiles are drawn again.
    /// </summary>
    public void Clear() => _ceilingReveal.Clear();

    /// <summary>The reference point of a position is one tile below it.</summary>
    public static Vector2 ReferencePoint(Vector2 q) => new(q.X, q.Y - 1);

    /// <summary>
    /// Floor, not a cast, keeps negative values right: (3.5, 0.5) gives tile (3, -1), where
    /// truncation would give (3, 0).
    /// </summary>
    public static Int2 ReferenceTile(Vector2 q) => new((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y - 1));

    public void SetRevealPosition(Vector2 position, bool force)
    {
        if (!force && Vector2.DistanceSquared(position, _revealPosition) < SamePositionSquared)
        {
            return;
        }
        var old = _revealPosition;
        _revealPosition = position;

        var oldTile = ReferenceTile(old);
        for (int j = -PassReach; j <= PassReach; j++)
        {
            for (int i = -PassReach; i <= PassReach; i++)
            {
                // The first tile found of a unit resets all its tiles, even those beyond the pass;
                // Cleared then makes its other tiles in the 19 by 19 square skip.
                if (_ceilingReveal.GetGroup(new Int2(oldTile.X + i, oldTile.Y + j)) is not { Cleared: false } unit)
                {
                    continue;
                }
                unit.Cleared = true;
                WriteAlpha(unit, 1f);
            }
        }

        // A forced pass draws a random stamp because the clock may not have moved since the last
        // pass, and units still carrying an equal stamp would be skipped.
        float stamp = force ? _random.NextSingle() : (float)Clock();
        var reference = ReferencePoint(position);
        var tile = ReferenceTile(position);
        for (int j = -PassReach; j <= PassReach; j++)
        {
            for (int i = -PassReach; i <= PassReach; i++)
            {
                if (_ceilingReveal.GetGroup(new Int2(tile.X + i, tile.Y + j)) is not { } unit || unit.Time == stamp)
                {
                    continue;
                }
                unit.Time = stamp;
                unit.Cleared = false;
                // With a reveal distance of 4 and the reference point 5 tiles straight left of the
                // tile's centre, a single tile gets (5 - 4) * 0.5 = 0.5, while a group whose
                // nearest tile that is gets 1.
                WriteAlpha(unit, unit.GetAlpha(reference));
            }
        }
    }

    private void WriteAlpha(IReveal unit, float alpha)
    {
        foreach (var p in unit.GetPoints())
        {
            if (GetChunkFor(p.X, p.Y) is { } chunk)
            {
                chunk.SetAlpha(alpha, chunk.TileIndex(p.X, p.Y));
            }
        }
    }

    internal void SetSprite(int x, int y, in TileSprite sprite)
    {
        if (GetChunkFor(x, y) is { } chunk)
        {
            DrawTile(chunk, x, y, chunk.TileIndex(x, y), sprite);
        }
    }

    private void DrawTile(TileChunkMesh chunk, int x, int y, int index, in TileSprite sprite)
    {
        chunk.SetSprite(sprite, index);
        float alpha = 1f;
        if (_tileMap.InGrid(x, y))
        {
            // Must come before GetAlpha, which reads the unit the tile has just joined or left; a
            // sprite without a definition counts as type 0 and leaves its unit.
            _ceilingReveal.UpdateReveal(x, y, sprite.Definition?.Type ?? 0);
            alpha = _ceilingReveal.GetAlpha(_revealPosition, new Int2(x, y));
        }
        chunk.SetAlpha(alpha, index);
    }

    protected override TileChunkMesh CreateChunk()
    {
        var chunk = base.CreateChunk();
        chunk.Z = Depth;
        chunk.Object.Name = "CeilingChunk";
        chunk.NoneUv = s_noneUv;
        return chunk;
    }

    protected override void LoadChunk(TileChunkMesh chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var p = chunk.Position;
        int i = 0;
        // The running index relies on the points coming in the order of the chunk's tile indices.
        foreach (var o in chunk.Size.Get2dPoints())
        {
            int x = p.X + o.X, y = p.Y + o.Y;
            DrawTile(chunk, x, y, i++, _tileMap.GetCeilingSprite(x, y));
        }
    }

    /// <summary>Tiles that leave the window leave their units.</summary>
    protected override void UnloadChunk(TileChunkMesh chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        // The chunk already carries its new zone here, but its position is still the old one, so
        // these are the tiles it is leaving.
        var p = chunk.Position;
        foreach (var o in chunk.Size.Get2dPoints())
        {
            int x = p.X + o.X, y = p.Y + o.Y;
            if (_tileMap.InGrid(x, y))
            {
                _ceilingReveal.UpdateReveal(x, y, 0);
            }
        }
    }
}
