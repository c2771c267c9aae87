using Ixen.Game.Shared;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>
/// The client's own picture of the map: one pixel per tile with a margin of one pixel on every side, painted as
/// tiles are discovered and uploaded at most once a frame.
/// </summary>
public sealed class MinimapTexture : Behavior
{
    public const int Margin = 1;

    /// <summary>The greatest map side the texture takes when no loaded map vouches for the server's size.</summary>
    public const int MaxMapSide = 2048;

    private Texture? _mapTexture;
    private byte[] _colors = [];
    private bool _textureDirty;

    public IMinimapColors? Colors { get; set; }

    public Texture? Texture => _mapTexture;

    /// <summary>Texture width in pixels, margin included.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsDirty => _textureDirty;

    /// <summary>The pixel array, four bytes a pixel, rows from the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => _colors;

    /// <summary>
    /// Makes a new, fully transparent texture for the map. The loaded map's size is used when known; the server's
    /// size otherwise, kept within 1 … <see cref="MaxMapSide"/> so a bad record cannot ask for a huge texture.
    /// </summary>
    public void NewWorld(in MapInfoData info, Int2? loadedMapSize = null)
    {
        (int w, int h) = GetMapSize(info.MapSize, loadedMapSize);
        Width = w + (2 * Margin);
        Height = h + (2 * Margin);
        _colors = new byte[Width * Height * 4];
        if (_mapTexture is { IsDestroyed: false } old)
        {
            old.Destroy();
        }
        _mapTexture = Object != null ? Runtime.Graphics.CreateTexture(Width, Height, TextureFormat.Rgba32) : null;
        if (_mapTexture != null)
        {
            _mapTexture.Filter = FilterMode.Point;
            _mapTexture.Wrap = WrapMode.Clamp;
        }
        _textureDirty = true;
    }

    /// <summary>The map size the texture is made for: the loaded map's, or the server's clamped to the cap.</summary>
    public static (int Width, int Height) GetMapSize(Int2 serverSize, Int2? loadedMapSize)
    {
        Int2 size = loadedMapSize ?? serverSize;
        return (Math.Clamp(size.X, 1, MaxMapSide), Math.Clamp(size.Y, 1, MaxMapSide));
    }

    /// <summary>Index of the tile's pixel in the array, or −1 outside the map.</summary>
    public int PixelIndex(int x, int y)
    {
        int px = x + Margin;
        int py = y + Margin;
        if (x < 0 || y < 0 || px >= Width - Margin || py >= Height - Margin)
        {
            return -1;
        }
        return px + (Width * py);
    }

    public void SetTile(in CoordTile tile)
    {
        int index = PixelIndex(tile.Coordinates.X, tile.Coordinates.Y);
        if (index < 0)
        {
            return;
        }
        Rgba color = GetColor(Colors, tile.Tile, tile.Coordinates.X, tile.Coordinates.Y);
        int at = index * 4;
        _colors[at] = color.R;
        _colors[at + 1] = color.G;
        _colors[at + 2] = color.B;
        _colors[at + 3] = color.A;
        _textureDirty = true;
    }

    public Rgba GetPixel(int x, int y)
    {
        int at = PixelIndex(x, y) * 4;
        return at < 0 ? default : new Rgba(_colors[at], _colors[at + 1], _colors[at + 2], _colors[at + 3]);
    }

    /// <summary>A ceiling hides everything; an opaque object shows itself; a see-through one mixes with the ground.</summary>
    public static Rgba GetColor(IMinimapColors? colors, Tile tile, int x, int y)
    {
        if (colors == null)
        {
            return default;
        }
        if (tile.CeilingType != 0 && colors.TryGetColor(tile.CeilingType, x, y, out MinimapColor ceiling))
        {
            return ceiling.MeanColor;
        }
        MinimapColor obj = default;
        MinimapColor ground = default;
        bool objectCounts = tile.ObjectType != 0 && colors.TryGetColor(tile.ObjectType, x, y, out obj) && !obj.HideMinimap;
        if (objectCounts && obj.TransparentRatio == 0)
        {
            return obj.MeanColor;
        }
        bool groundCounts = tile.GroundType != 0 && colors.TryGetColor(tile.GroundType, x, y, out ground);
        if (objectCounts)
        {
            if (!groundCounts)
            {
                return obj.MeanColor;
            }
            float t = Math.Clamp(obj.TransparentRatio, 0f, 1f);
            return new Rgba(Mix(obj.MeanColor.R, ground.MeanColor.R, t), Mix(obj.MeanColor.G, ground.MeanColor.G, t),
                Mix(obj.MeanColor.B, ground.MeanColor.B, t), Mix(obj.MeanColor.A, ground.MeanColor.A, t));
        }
        return groundCounts ? ground.MeanColor : default;
    }

    private static byte Mix(byte a, byte b, float t) => (byte)(a + (t * (b - a)));

    /// <summary>
    /// Uploads the whole array when it changed. Textures take their rows from the bottom as the array keeps them,
    /// so the array goes up as it is: turned over, the map would show north at the bottom under its markers.
    /// </summary>
    public void Upload()
    {
        if (!_textureDirty)
        {
            return;
        }
        _textureDirty = false;
        if (_mapTexture is { IsDestroyed: false } texture)
        {
            texture.SetPixels(_colors);
        }
    }

    protected override void OnLateUpdate() => Upload();

    protected override void OnDestroyed()
    {
        if (_mapTexture is { IsDestroyed: false } texture)
        {
            texture.Destroy();
        }
    }
}
