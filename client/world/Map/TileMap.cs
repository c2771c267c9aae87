using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Map;

/// <summary>The grid of tiles that every view of one map reads; made by the map or the editor and shared.</summary>
public sealed class TileMap
{
    private Int2 _size;
    private Tile[,] _tileMap;

    public TileMap(Int2 size, ObjectDefinitionLibrary? definitions = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Math.Min(size.X, size.Y), nameof(size));
        _size = size;
        _tileMap = new Tile[size.X, size.Y];
        Definitions = definitions;
    }

    public Int2 Size => _size;

    /// <summary>Empties the grid at a new size, as a new map would be; the views over it stay and draw it when next loaded.</summary>
    public void Reset(Int2 size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Math.Min(size.X, size.Y), nameof(size));
        _size = size;
        _tileMap = new Tile[size.X, size.Y];
    }

    /// <summary>Where tile types are looked up; the loaded game data when none was given.</summary>
    public ObjectDefinitionLibrary? Definitions { get; }

    public ObjectDefinition? GetDefinition(ushort type) =>
        type == 0 ? null : (Definitions ?? Library.Definitions).Get(type);

    public bool InGrid(int x, int y) => MathExtensions.InGrid(x, y, _size);

    /// <summary>The stored tile; callers test the coordinates with <see cref="InGrid"/> first.</summary>
    public Tile GetTile(int x, int y) => _tileMap[x, y];

    /// <summary>Stores the tile; false, with nothing stored, for coordinates outside the grid.</summary>
    public bool SetTile(CoordTile tile)
    {
        var c = tile.Coordinates;
        if (!InGrid(c.X, c.Y))
        {
            return false;
        }
        _tileMap[c.X, c.Y] = tile.Tile;
        return true;
    }

    /// <summary>The ground picture of a tile; nothing outside the grid, without ground or without its definition.</summary>
    public TileSprite GetTileSprite(int x, int y) => InGrid(x, y) ? Sprite(_tileMap[x, y].GroundType, x, y) : default;

    public TileSprite GetCeilingSprite(int x, int y) => InGrid(x, y) ? Sprite(_tileMap[x, y].CeilingType, x, y) : default;

    private TileSprite Sprite(ushort type, int x, int y) =>
        GetDefinition(type) is { } definition ? definition.GetTileSprite(x, y) : default;
}
