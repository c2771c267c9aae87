using System.Numerics;

namespace Quarn.Engine.Rendering;

/// <summary>How a sprite renderer fills its size with the sprite.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,

    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/> with the border kept at its size (nine-slicing).</summary>
    Sliced,

    /// <summary>Repeated to fill <see cref="SpriteRenderer.Size"/>; the last row and column are cut.</summary>
    Tiled,
}

/// <summary>Draws a sprite at its object, tinted and flipped, in one of three draw modes.</summary>
public sealed class SpriteRenderer : Renderable
{
    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Drawn size in world units for the sliced and tiled modes.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    protected override void Draw(DrawContext context)
    {
        var sprite = Sprite;
        if (sprite == null || sprite.Texture.IsDestroyed || Color.A == 0)
        {
            return;
        }
        Matrix4x4 toClip = Object.WorldMatrix;
        switch (DrawMode)
        {
            case SpriteDrawMode.Sliced when !sprite.Border.IsZero:
                DrawSliced(context, sprite, toClip);
                break;
            case SpriteDrawMode.Sliced:
                DrawPart(context, sprite, toClip, Origin(sprite, Size), Size, 0, 0, sprite.Rect.Width, sprite.Rect.Height);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(context, sprite, toClip);
                break;
            default:
                DrawPart(context, sprite, toClip, Origin(sprite, sprite.Size), sprite.Size, 0, 0, sprite.Rect.Width, sprite.Rect.Height);
                break;
        }
    }

    private static Vector2 Origin(Sprite sprite, Vector2 size) => -sprite.Pivot * size;

    private (int World, Sprite? Sprite, SpriteDrawMode Mode, Vector2 Size, bool FlipX, bool FlipY) _boundsKey = (-1, null, default, default, false, false);
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;

    public override bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        // Kept until the object moves or the sprite's shape changes: culling a still scene costs a comparison.
        var key = (Object.WorldVersion, Sprite, DrawMode, Size, FlipX, FlipY);
        if (key != _boundsKey)
        {
            ComputeBounds(out _boundsMin, out _boundsMax);
            _boundsKey = key;
            _cornersValid = false;
        }
        min = _boundsMin;
        max = _boundsMax;
        return true;
    }

    // The simple quad's world corners and UVs, kept with the bounds: a still sprite is not transformed again.
    private bool _cornersValid;
    private Vector3 _c0, _c1, _c2, _c3;
    private Vector2 _uvMin, _uvMax;
    private int _uvTextureWidth, _uvTextureHeight;

    internal override bool TryPack(ref PackedQuad quad, bool boundsFresh)
    {
        var sprite = Sprite;
        var material = Material;
        if (sprite == null || DrawMode == SpriteDrawMode.Tiled || (DrawMode == SpriteDrawMode.Sliced && !sprite.Border.IsZero) ||
            material is { HasTiling: true })
        {
            return false;
        }
        var texture = sprite.Texture;
        var color = Color;
        if (texture.IsDestroyed || color.A == 0)
        {
            return false;
        }
        // Culling asked for the bounds already, which keeps the corners' key; without culling it is checked here.
        if (!boundsFresh)
        {
            TryGetBounds(out _, out _);
        }
        if (!_cornersValid || _uvTextureWidth != texture.Width || _uvTextureHeight != texture.Height)
        {
            Vector2 size = DrawMode == SpriteDrawMode.Simple ? sprite.Size : Size;
            if (size.X <= 0 || size.Y <= 0)
            {
                return false;
            }
            Vector2 origin = Origin(sprite, size);
            float x0 = origin.X, x1 = origin.X + size.X, y0 = origin.Y, y1 = origin.Y + size.Y;
            if (FlipX)
            {
                (x0, x1) = (-x0, -x1);
            }
            if (FlipY)
            {
                (y0, y1) = (-y0, -y1);
            }
            Matrix4x4 world = Object.WorldMatrix;
            _c0 = Vector3.Transform(new Vector3(x0, y0, 0), world);
            _c1 = Vector3.Transform(new Vector3(x1, y0, 0), world);
            _c2 = Vector3.Transform(new Vector3(x1, y1, 0), world);
            _c3 = Vector3.Transform(new Vector3(x0, y1, 0), world);
            _uvMin = sprite.UvAt(0, 0);
            _uvMax = sprite.UvAt(sprite.Rect.Width, sprite.Rect.Height);
            (_uvTextureWidth, _uvTextureHeight) = (texture.Width, texture.Height);
            _cornersValid = true;
        }
        quad.V0 = new Vertex(_c0, _uvMin, color);
        quad.V1 = new Vertex(_c1, new Vector2(_uvMax.X, _uvMin.Y), color);
        quad.V2 = new Vertex(_c2, _uvMax, color);
        quad.V3 = new Vertex(_c3, new Vector2(_uvMin.X, _uvMax.Y), color);
        quad.Texture = DrawContext.TextureId(texture, material);
        quad.Material = material;
        return true;
    }

    private bool ComputeBounds(out Vector3 min, out Vector3 max)
    {
        var sprite = Sprite;
        if (sprite == null)
        {
            min = max = Object.WorldPosition;
            return true;
        }
        Vector2 size = DrawMode == SpriteDrawMode.Simple ? sprite.Size : Size;
        Vector2 a = Origin(sprite, size), b = a + size;
        // Flipping mirrors about the pivot.
        if (FlipX)
        {
            (a.X, b.X) = (-b.X, -a.X);
        }
        if (FlipY)
        {
            (a.Y, b.Y) = (-b.Y, -a.Y);
        }
        return LocalRectBounds(Vector2.Min(a, b), Vector2.Max(a, b), out min, out max);
    }

    /// <summary>One quad: local rectangle (origin, size) showing the sprite pixels (px, py, pw, ph).</summary>
    private void DrawPart(DrawContext context, Sprite sprite, in Matrix4x4 toClip, Vector2 origin, Vector2 size,
        float px, float py, float pw, float ph)
    {
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        // Flipping mirrors the geometry about the pivot, so sliced borders stay on their sides.
        float x0 = origin.X, x1 = origin.X + size.X, y0 = origin.Y, y1 = origin.Y + size.Y;
        if (FlipX)
        {
            (x0, x1) = (-x0, -x1);
        }
        if (FlipY)
        {
            (y0, y1) = (-y0, -y1);
        }
        context.Quad(sprite.Texture, Material, toClip,
            new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0),
            sprite.UvAt(px, py), sprite.UvAt(px + pw, py + ph), Color);
    }

    private void DrawSliced(DrawContext context, Sprite sprite, in Matrix4x4 toClip)
    {
        var b = sprite.Border;
        float ppu = sprite.PixelsPerUnit;
        Vector2 size = Size;
        Vector2 origin = Origin(sprite, size);
        // Borders shrink evenly when the drawn size is smaller than both borders together.
        float sx = MathF.Min(1f, size.X / ((b.Left + b.Right) / ppu));
        float sy = MathF.Min(1f, size.Y / ((b.Bottom + b.Top) / ppu));
        if (!float.IsFinite(sx))
        {
            sx = 1f;
        }
        if (!float.IsFinite(sy))
        {
            sy = 1f;
        }
        Span<float> lx = [0, b.Left / ppu * sx, size.X - (b.Right / ppu * sx), size.X];
        Span<float> ly = [0, b.Bottom / ppu * sy, size.Y - (b.Top / ppu * sy), size.Y];
        float w = sprite.Rect.Width, h = sprite.Rect.Height;
        Span<float> tx = [0, b.Left, w - b.Right, w];
        Span<float> ty = [0, b.Bottom, h - b.Top, h];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                DrawPart(context, sprite, toClip, origin + new Vector2(lx[i], ly[j]), new Vector2(lx[i + 1] - lx[i], ly[j + 1] - ly[j]),
                    tx[i], ty[j], tx[i + 1] - tx[i], ty[j + 1] - ty[j]);
            }
        }
    }

    private void DrawTiled(DrawContext context, Sprite sprite, in Matrix4x4 toClip)
    {
        Vector2 size = Size;
        Vector2 tile = sprite.Size;
        if (tile.X <= 0 || tile.Y <= 0)
        {
            return;
        }
        Vector2 origin = Origin(sprite, size);
        // A guard against a tiny sprite stretched over a huge area.
        const int MaxTiles = 4096;
        int nx = (int)MathF.Ceiling(size.X / tile.X), ny = (int)MathF.Ceiling(size.Y / tile.Y);
        if ((long)nx * ny > MaxTiles)
        {
            return;
        }
        for (int j = 0; j < ny; j++)
        {
            float y = j * tile.Y;
            float th = MathF.Min(tile.Y, size.Y - y);
            for (int i = 0; i < nx; i++)
            {
                float x = i * tile.X;
                float tw = MathF.Min(tile.X, size.X - x);
                DrawPart(context, sprite, toClip, origin + new Vector2(x, y), new Vector2(tw, th),
                    0, 0, tw / tile.X * sprite.Rect.Width, th / tile.Y * sprite.Rect.Height);
            }
        }
    }
}

/// <summary>Draws a mesh at its object; its colour reaches shaders as <c>colDiffuse</c>.</summary>
public sealed class MeshRenderer : Renderable
{
    public Mesh? Mesh { get; set; }

    /// <summary>Drawn when the material has no main texture.</summary>
    public Texture? Texture { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public override Vector3 SortPosition
    {
        get
        {
            if (Mesh is not { VertexCount: > 0 } m)
            {
                return Object.WorldPosition;
            }
            var (min, max) = m.Bounds;
            return Object.TransformPoint((min + max) * 0.5f);
        }
    }

    public override bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        if (Mesh is not { VertexCount: > 0 } m)
        {
            min = max = Object.WorldPosition;
            return true;
        }
        var (lo, hi) = m.Bounds;
        BoxBounds(lo, hi, Object.WorldMatrix, out min, out max);
        return true;
    }

    protected override void Draw(DrawContext context)
    {
        if (Mesh is not { VertexCount: > 0 } mesh || mesh.Indices.Length < 3)
        {
            return;
        }
        context.DrawMesh(Texture, Material, Object.WorldMatrix, mesh, Color);
    }
}
