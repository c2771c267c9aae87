using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Lighting;

/// <summary>
/// One darkness value per map cell in a one-channel texture, published with the visible rectangle for the
/// world's shaders. Each cell holds 255 − darkness, so 255 is no darkness.
/// </summary>
public sealed class DarknessTexture
{
    private Texture? _texture;
    // One byte per cell, cell (x, y) at x + y × width: the texture keeps one channel, so only that is stored.
    private byte[] _colors = [];
    private int _width;
    // Cells holding some darkness; none lets the shaders skip the texture.
    private int _darkCells;
    private bool _dirty;
    private RectF _rect;

    public Texture? Texture => _texture;

    /// <summary>The rectangle passed on last, in world units.</summary>
    public RectF Rect => _rect;

    /// <summary>The stored value of a cell (255 − darkness).</summary>
    public byte GetValue(int x, int y) => _colors[x + (y * _width)];

    /// <summary>A new texture of this many cells, every cell without darkness; an older one is destroyed first.</summary>
    public void Reset(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _texture?.Destroy();
        _width = width;
        _colors = new byte[width * height];
        Array.Fill(_colors, (byte)255);
        var graphics = ClientServices.RequireRuntime().Graphics;
        _texture = graphics.CreateTexture(width, height, TextureFormat.R8, _colors, "darkness");
        _texture.Filter = FilterMode.Point;
        _dirty = false;
        _darkCells = 0;
        LightingGlobals.SetDarknessTexture(_texture);
        LightingGlobals.SetDarknessClear(true);
    }

    /// <summary>Lets the texture go; the next <see cref="Reset"/> makes a new one.</summary>
    public void Release()
    {
        _texture?.Destroy();
        _texture = null;
        _colors = [];
        _width = 0;
        _dirty = false;
    }

    /// <summary>Stores a cell's darkness; cells outside the texture are ignored.</summary>
    public void SetDarkness(int x, int y, byte darkness)
    {
        if (_texture == null || (uint)x >= (uint)_width || (uint)y >= (uint)(_colors.Length / _width))
        {
            return;
        }
        ref byte cell = ref _colors[x + (y * _width)];
        _darkCells += (darkness > 0 ? 1 : 0) - (cell < 255 ? 1 : 0);
        cell = (byte)(255 - darkness);
        _dirty = true;
    }

    /// <summary>Passes the visible rectangle on when it moved or changed size.</summary>
    public void SetRect(RectF rect)
    {
        if (Vector2.DistanceSquared(new Vector2(rect.X, rect.Y), new Vector2(_rect.X, _rect.Y)) < 1e-10f &&
            Vector2.DistanceSquared(new Vector2(rect.Width, rect.Height), new Vector2(_rect.Width, _rect.Height)) < 1e-10f)
        {
            return;
        }
        _rect = rect;
        LightingGlobals.SetDarknessRect(rect);
    }

    /// <summary>Uploads the cells in place when they changed since the last upload.</summary>
    public void Update()
    {
        if (!_dirty || _texture == null)
        {
            return;
        }
        _texture.SetPixels(_colors);
        _dirty = false;
        // Told with the upload, so the shaders never skip cells the texture already shows dark; a texture that
        // another map's has replaced says nothing.
        if (LightingGlobals.IsDarknessTexture(_texture))
        {
            LightingGlobals.SetDarknessClear(_darkCells == 0);
        }
    }
}
