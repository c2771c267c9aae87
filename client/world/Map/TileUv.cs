using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// One texture-coordinate channel of a chunk mesh, four coordinates per tile in vertex order. Whether a tile
/// holds a sprite is kept in a flag of its own, so a sprite whose corner happens to equal the empty coordinate
/// still counts. Lives in a field of its chunk and is changed in place.
/// </summary>
public struct TileUv
{
    /// <summary>Every sprite rectangle is shrunk by this much of a texel on each side so neighbouring atlas pixels never bleed in.</summary>
    public const float TexelOffset = 0.01f;

    private const float EqualDistanceSquared = 9.9999994e-11f;

    private readonly Vector2[] _uv;
    private readonly bool[] _filled;
    private readonly Vector2 _noneUv;
    private Vector4[]? _wide;
    private bool _dirty;

    public TileUv(Vector2[] uv, Vector2 noneUv)
    {
        ArgumentNullException.ThrowIfNull(uv);
        _uv = uv;
        _noneUv = noneUv;
        _filled = new bool[uv.Length / 4];
    }

    /// <summary>Tiles that hold a sprite.</summary>
    public int SpriteCount { get; private set; }

    public readonly bool Dirty => _dirty;

    public readonly ReadOnlySpan<Vector2> Uv => _uv;

    public readonly Vector2 NoneUv => _noneUv;

    public readonly bool HasSprite(int tile) => _filled[tile];

    public void SetDirty() => _dirty = true;

    /// <summary>All four vertices of the tile become <paramref name="value"/>; a write of the same value changes nothing.</summary>
    public void Insert(Vector2 value, int tile)
    {
        int v = 4 * tile;
        if (Equal(_uv[v], value))
        {
            return;
        }
        _uv[v] = value;
        _uv[v + 1] = value;
        _uv[v + 2] = value;
        _uv[v + 3] = value;
        _dirty = true;
    }

    public void Insert(Sprite? sprite, int tile)
    {
        if (sprite == null)
        {
            Remove(tile);
            return;
        }
        var (min, max) = Corners(sprite);
        Count(tile);
        Write(4 * tile, new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), new Vector2(min.X, max.Y));
    }

    /// <summary>The sprite's corners, mirrored first and then shifted along the vertices by its quarter turns.</summary>
    public void Insert(in TileSprite sprite, int tile)
    {
        if (sprite.Sprite is not { } s)
        {
            Remove(tile);
            return;
        }
        var (min, max) = Corners(s);
        Count(tile);
        float x0 = sprite.MirrorX ? max.X : min.X;
        float x1 = sprite.MirrorX ? min.X : max.X;
        float y0 = sprite.MirrorY ? max.Y : min.Y;
        float y1 = sprite.MirrorY ? min.Y : max.Y;
        int r = sprite.Rotation;
        int v = 4 * tile;
        _uv[v + Mod4(r)] = new Vector2(x0, y0);
        _uv[v + Mod4(r + 1)] = new Vector2(x1, y0);
        _uv[v + Mod4(r + 2)] = new Vector2(x1, y1);
        _uv[v + Mod4(r + 3)] = new Vector2(x0, y1);
        _dirty = true;
    }

    public void Remove(int tile)
    {
        if (!_filled[tile])
        {
            return;
        }
        _filled[tile] = false;
        SpriteCount--;
        int v = 4 * tile;
        Write(v, _noneUv, _noneUv, _noneUv, _noneUv);
    }

    /// <summary>Gives the channel to the mesh as its first coordinates when it changed since the last time.</summary>
    public void ApplyUv(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_dirty)
        {
            _dirty = false;
            mesh.SetUv0(_uv);
        }
    }

    public void ApplyUv2(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_dirty)
        {
            _dirty = false;
            mesh.SetUv1(_uv);
        }
    }

    /// <summary>The third channel is four wide on the device; the pairs go into its first two components.</summary>
    public void ApplyUv3(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        _wide ??= new Vector4[_uv.Length];
        for (int i = 0; i < _uv.Length; i++)
        {
            _wide[i] = new Vector4(_uv[i], 0, 0);
        }
        mesh.SetUv2(_wide);
    }

    private static (Vector2 Min, Vector2 Max) Corners(Sprite sprite)
    {
        float w = sprite.Texture.Width;
        float h = sprite.Texture.Height;
        var c = new Vector2(TexelOffset / w, TexelOffset / h);
        var r = sprite.Rect;
        var min = new Vector2(r.X / w, r.Y / h) + c;
        var max = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h) - c;
        return (min, max);
    }

    private void Count(int tile)
    {
        if (!_filled[tile])
        {
            _filled[tile] = true;
            SpriteCount++;
        }
    }

    private void Write(int v, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        _uv[v] = a;
        _uv[v + 1] = b;
        _uv[v + 2] = c;
        _uv[v + 3] = d;
        _dirty = true;
    }

    private static int Mod4(int r) => ((r % 4) + 4) % 4;

    private static bool Equal(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < EqualDistanceSquared;
}
