/*
 * Cuts sprite sheets into sprites and answers lookups for them. The Add methods take a texture
 * with its pixels, record the texture through Track, and fill the maps that the Get methods read:
 * switches by lower-cased name, frame sprites by frame object, tiles by sheet name and index, and
 * blend cells by block and direction. Lookups that miss return null, or a pair of nulls for tiles,
 * rather than throwing. Clear empties the lookups while Destroy frees the textures, so the two are
 * separate steps.
 */
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Sprites;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.Core.Libraries;

/// <summary>
/// The sprites cut from one load's sprite sheets: animation switches by name, one sprite per frame, the tiles of
/// each ground and ceiling sheet and the blend cells. Filled on the main thread during a load, read-only after.
/// </summary>
public sealed class TextureLibrary : IFrameSpriteSource
{
    /// <summary>
    /// Equal to TileSize, which makes one tile exactly one unit wide.
    /// </summary>
    public const float PixelsPerUnit = 8f;

    public const int TileSize = 8;

    /// <summary>
    /// Side of a square block of tiles in a ground or ceiling sheet: 128 / 8 = 16 tiles a side, 256
    /// tiles a block.
    /// </summary>
    public const int ChunkSize = 128;

    /// <summary>
    /// Keeps every switch added, in order, even when a later one of the same name takes over its
    /// place in the name map.
    /// </summary>
    private readonly List<AnimationSwitch> _all = [];
    private readonly Dictionary<string, AnimationSwitch> _nameMap = new(StringComparer.Ordinal);
    private readonly List<Sprite> _blends = [];
    private readonly Dictionary<string, List<(Sprite Sprite, SpriteMetaData MetaData)>> _ceilings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(Sprite Sprite, SpriteMetaData MetaData)>> _grounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by object identity, so a caller must pass the very frame object the switch gave out;
    /// an equal copy is not found.
    /// </summary>
    private readonly Dictionary<AnimationFrame, Sprite> _frameSpriteMap = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimationFrame, SpriteMetaData> _frameSpriteMetaDataMap = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _textures = [];
    /// <summary>
    /// Decided once while tiles are cut, so IsOpaqueTile needs no pixels later.
    /// </summary>
    private readonly HashSet<Sprite> _opaqueTiles = new(ReferenceEqualityComparer.Instance);

    /// <summary>The textures registered with this library, so the load that replaces it can free them.</summary>
    public IReadOnlyList<Texture> Textures => _textures;

    public int BlendCount => _blends.Count;

    public void Add(Texture texture, ReadOnlySpan<Rgba> pixels, IEnumerable<AnimationSwitch> switches)
    {
        ArgumentNullException.ThrowIfNull(switches);
        foreach (var s in switches)
        {
            Add(texture, pixels, s);
        }
    }

    /// <summary>Registers the switch and cuts one sprite per frame, named "{switch}-{n}".</summary>
    public void Add(Texture texture, ReadOnlySpan<Rgba> pixels, AnimationSwitch animation)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(animation);
        Track(texture);
        string name = animation.Name ?? string.Empty;
        _all.Add(animation);
        // Names are stored lower-cased and looked up the same way. A second switch of the same
        // name replaces the first here instead of failing, and an unnamed one is kept under the
        // empty string.
        _nameMap[name.ToLowerInvariant()] = animation;
        int n = 0;
        foreach (var frame in animation.GetFrames())
        {
            // A frame of no width or height has no pivot fraction; it pivots at its corner instead of NaN.
            var pivot = new Vector2(
                frame.Width == 0 ? 0f : frame.PivotX / (float)frame.Width,
                frame.Height == 0 ? 0f : frame.PivotY / (float)frame.Height);
            var sprite = new Sprite(texture, new RectF(frame.X, frame.Y, frame.Width, frame.Height), pivot, PixelsPerUnit,
                name: string.Concat(name, "-", n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            _frameSpriteMap[frame] = sprite;
            // The metadata is built now because the pixels are a span, which this class cannot
            // keep for later.
            _frameSpriteMetaDataMap[frame] = new SpriteMetaData(sprite, pixels);
            n++;
        }
    }

    /// <summary>Replaces the blend cells with the first <paramref name="count"/> 8 × 8 cells of the texture.</summary>
    public void AddBlendTexture(Texture texture, ReadOnlySpan<Rgba> pixels, int count)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Track(texture);
        // Without a material library or blend material only this assignment is skipped; the cells
        // are still cut.
        if (Library.Material?.BlendMaterial is { } material)
        {
            material.MainTexture = texture;
        }
        _blends.Clear();
        int perRow = texture.Width / TileSize;
        // A texture narrower than 8 pixels holds no whole cell, and going on would divide by zero
        // below. The earlier cells are already gone by then, so blend lookups return null.
        if (perRow <= 0)
        {
            return;
        }
        for (int n = 0; n < count; n++)
        {
            // Cells run along x first, then to higher y. On a texture 128 wide perRow is 16, so
            // cell 17 sits at x = 8, y = 8.
            var rect = new RectF(TileSize * (n % perRow), TileSize * (n / perRow), TileSize, TileSize);
            _blends.Add(new Sprite(texture, rect, Vector2.Zero, PixelsPerUnit,
                name: string.Concat(texture.Name, "-", n.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
    }

    public void AddGroundTexture(Texture texture, ReadOnlySpan<Rgba> pixels)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The shared ground material is pointed at the latest sheet added; with no material set,
        // the tiles are still cut.
        if (Library.Material?.GroundMaterial is { } material)
        {
            material.MainTexture = texture;
        }
        AddTiles(_grounds, texture, pixels);
    }

    public void AddCeilingTexture(Texture texture, ReadOnlySpan<Rgba> pixels)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Library.Material?.CeilingMaterial is { } material)
        {
            material.MainTexture = texture;
        }
        AddTiles(_ceilings, texture, pixels);
    }

    /// <summary>
    /// Tile indices count left to right and top to bottom within a block, then block by block in
    /// the same order. With y rising upwards, a 256 × 256 sheet has tile 0 at (0, 248), tile 16 at
    /// (0, 240) and tile 256, the first of the second block, at (128, 248).
    /// </summary>
    private void AddTiles(Dictionary<string, List<(Sprite, SpriteMetaData)>> sheets, Texture texture, ReadOnlySpan<Rgba> pixels)
    {
        Track(texture);
        var list = new List<(Sprite, SpriteMetaData)>();
        // Stored before the size check, so a sheet too small for one block still gets an entry, an
        // empty one, and a sheet of the same name replaces the earlier tiles.
        sheets[texture.Name.ToLowerInvariant()] = list;
        int w = texture.Width;
        int h = texture.Height;
        if (w < ChunkSize || h < ChunkSize)
        {
            return;
        }
        // Integer division drops any part block: a height of 200 gives one row of blocks, from y =
        // 0 to 127, and the rows above are not cut.
        int chunkRows = h / ChunkSize;
        int chunkColumns = w / ChunkSize;
        const int TilesPerSide = ChunkSize / TileSize;
        for (int i = 0; i < chunkRows; i++)
        {
            // Sheet rows are stored bottom-up while tiles are numbered from the top, so block row
            // 0 takes the highest y. The tile rows below are flipped the same way.
            int y0 = (chunkRows - 1 - i) * ChunkSize;
            for (int j = 0; j < chunkColumns; j++)
            {
                int x0 = ChunkSize * j;
                for (int r = 0; r < TilesPerSide; r++)
                {
                    int y = y0 + ((TilesPerSide - 1 - r) * TileSize);
                    for (int c = 0; c < TilesPerSide; c++)
                    {
                        var rect = new RectF(x0 + (TileSize * c), y, TileSize, TileSize);
                        var sprite = new Sprite(texture, rect, Vector2.Zero, PixelsPerUnit,
                            name: string.Concat(texture.Name, "-", list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                        // The index of a tile is its place in this list, and its name used the
                        // count before this add, so reordering the loops would change what every
                        // stored index shows.
                        list.Add((sprite, new SpriteMetaData(sprite, pixels)));
                        if (EveryPixelOpaque(x0 + (TileSize * c), y, w, pixels))
                        {
                            _opaqueTiles.Add(sprite);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Whether a ground or ceiling tile hides whatever lies under it: every one of its pixels fully opaque.</summary>
    public bool IsOpaqueTile(Sprite? sprite) => sprite != null && _opaqueTiles.Contains(sprite);

    /// <summary>
    /// Here x and y are the tile's lowest corner in pixels and width is that of the whole sheet,
    /// needed to step from one row to the next.
    /// </summary>
    private static bool EveryPixelOpaque(int x, int y, int width, ReadOnlySpan<Rgba> pixels)
    {
        for (int row = y; row < y + TileSize; row++)
        {
            int start = (row * width) + x;
            // Row-major offset: x = 8, row = 2 in a sheet 128 wide starts at 264. If the span is
            // too short for the row, the tile counts as not opaque, so what lies under it is not
            // taken as hidden.
            if (start < 0 || start + TileSize > pixels.Length)
            {
                return false;
            }
            foreach (var p in pixels.Slice(start, TileSize))
            {
                if (p.A != 255)
                {
                    return false;
                }
            }
        }
        return true;
    }

    public AnimationSwitch? Get(string? name) =>
        name != null && _nameMap.TryGetValue(name.ToLowerInvariant(), out var s) ? s : null;

    public AnimationSwitch? GetMetaData(string? name) => Get(name);

    public AnimationSwitch? GetArmorNone() => Get("armor-_");

    public AnimationSwitch? GetBootsNone() => Get("boots-_");

    public AnimationSwitch? GetMissing() => Get("global-no-texture");

    public AnimationSwitch? GetMissingModel() => Get("global-no-model");

    public Sprite? GetSprite(AnimationFrame frame) =>
        frame != null && _frameSpriteMap.TryGetValue(frame, out var s) ? s : null;

    public SpriteMetaData? GetSpriteMetaData(AnimationFrame frame) =>
        frame != null && _frameSpriteMetaDataMap.TryGetValue(frame, out var m) ? m : null;

    public (Sprite? Sprite, SpriteMetaData? MetaData) GetGround(string? file, int index) => Tile(_grounds, file, index);

    public (Sprite? Sprite, SpriteMetaData? MetaData) GetCeiling(string? file, int index) => Tile(_ceilings, file, index);

    public Sprite? GetGroundSprite(string? file, int index) => GetGround(file, index).Sprite;

    public Sprite? GetCeilingSprite(string? file, int index) => GetCeiling(file, index).Sprite;

    private static (Sprite?, SpriteMetaData?) Tile(Dictionary<string, List<(Sprite, SpriteMetaData)>> sheets, string? file, int index)
    {
        // The unsigned comparison rejects negative indices along with those past the end, since -1
        // becomes 4294967295.
        if (file == null || !sheets.TryGetValue(file.ToLowerInvariant(), out var list) || (uint)index >= (uint)list.Count)
        {
            return (null, null);
        }
        return list[index];
    }

    /// <summary>Cell 15 × index + direction − 1: each blend block owns 15 cells, one per non-empty direction.</summary>
    public Sprite? GetBlend(int index, BlendDirection direction)
    {
        if (index < 0)
        {
            return null;
        }
        // Block 2 with direction 3 gives 30 + 3 - 1 = cell 32. The sum is done in long so that a
        // huge index cannot overflow into a valid cell; block 0 with direction 0 gives -1 and so
        // null.
        long cell = (15L * index) + (int)direction - 1;
        return cell >= 0 && cell < _blends.Count ? _blends[(int)cell] : null;
    }

    public IReadOnlyList<AnimationSwitch> All() => _all;

    public IEnumerable<Sprite> AllSprites() => _frameSpriteMap.Values;

    /// <summary>
    /// Walks the sheets lazily, so adding a sheet during the enumeration would break it.
    /// </summary>
    public IEnumerable<Sprite> AllTiles()
    {
        foreach (var list in _grounds.Values)
        {
            foreach (var (sprite, _) in list)
            {
                yield return sprite;
            }
        }
    }

    /// <summary>
    /// Leaves the texture list alone, so Destroy can still free the textures afterwards.
    /// </summary>
    public void Clear()
    {
        _all.Clear();
        _nameMap.Clear();
        _blends.Clear();
        _ceilings.Clear();
        _grounds.Clear();
        _opaqueTiles.Clear();
        _frameSpriteMap.Clear();
        _frameSpriteMetaDataMap.Clear();
    }

    /// <summary>
    /// Frees the textures this library was filled from. The load that publishes a successor calls it, so the
    /// device memory of earlier loads does not pile up.
    /// </summary>
    public void Destroy()
    {
        foreach (var t in _textures)
        {
            t.Destroy();
        }
        // Emptying the list keeps a second call from destroying the same textures again.
        _textures.Clear();
    }

    internal void Track(Texture texture)
    {
        // One texture can carry many switches and is passed in again for each; listing it once
        // means Destroy frees it once.
        if (!_textures.Contains(texture))
        {
            _textures.Add(texture);
        }
    }
}
