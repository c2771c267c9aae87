/*
 * Draws a sprite into a UI rectangle and tells layout groups and size fitters how large that
 * sprite would like to be. Draw works out the texture corners once, then Type picks the path: one
 * quad for the whole picture, up to nine quads for a sliced one, or a cut quad or triangle fan for
 * a filled one. The layout sizes depend on Type, the sprite and PixelsPerUnitMultiplier, not on
 * the fill amount.
 */
using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.UI;

/// <summary>How an image draws its sprite: whole, nine-sliced or filled.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

/// <summary>The direction in which a filled image shows its fill amount.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: for horizontal left (0) or right (1); vertical bottom (0) or top (1); radial bottom, right, top, left.</summary>
public enum FillOrigin
{
    Start = 0,
    End = 1,
    /// <summary>
    /// The radial names share the numbers 0 and 1 with Start and End, so a value only has meaning
    /// together with FillMethod. Renumbering them would break the switch in DrawRadial.
    /// </summary>
    RadialBottom = 0,
    RadialRight = 1,
    RadialTop = 2,
    RadialLeft = 3,
}

/// <summary>A sprite in a rectangle: stretched, nine-sliced, or filled to a fraction.</summary>
public sealed class Image : UiGraphic, ILayoutSource
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>0..1 of the image shown in the filled type.</summary>
    public float FillAmount
    {
        get;
        // The clamp also protects DrawRadial, whose fixed buffers hold a fan of at most one full
        // turn.
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>Radial fills run clockwise (else counter-clockwise).</summary>
    public bool Clockwise { get; set; } = true;

    /// <summary>Mirror the picture left to right.</summary>
    public bool Mirror { get; set; }

    /// <summary>Scale of the sprite's pixels in reference units (1: one sprite pixel per unit).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>
    /// Lower than the 1 of a LayoutGroup, so an active group on the same object decides the sizes
    /// instead.
    /// </summary>
    public int LayoutPriority => 0;

    /// <summary>
    /// A sliced sprite asks for room for its two opposite borders: 12 left and 8 right with a
    /// multiplier of 2 give a minimum width of 40. The other types may shrink to nothing.
    /// </summary>
    public float MinSize(Axis axis) => Type == ImageType.Sliced && Sprite != null
        ? (axis == Axis.X ? Sprite.Border.Left + Sprite.Border.Right : Sprite.Border.Bottom + Sprite.Border.Top) * PixelsPerUnitMultiplier
        : 0;

    public float PreferredSize(Axis axis) => Sprite == null ? 0 : (axis == Axis.X ? Sprite.Rect.Width : Sprite.Rect.Height) * PixelsPerUnitMultiplier;

    public float FlexibleSize(Axis axis) => 0;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            Rect.SetSize(new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * PixelsPerUnitMultiplier);
        }
    }

    protected override void Draw(DrawContext context, in Matrix4x4 toClip, RectF rect, Rgba color)
    {
        var s = Sprite;
        Texture? tex = s?.Texture;
        // Without a sprite the quad is still drawn, with no texture and corners 0 to 1, so an
        // empty image shows as a plain rectangle.
        Vector2 uv0 = s?.UvAt(0, 0) ?? Vector2.Zero, uv1 = s?.UvAt(s.Rect.Width, s.Rect.Height) ?? Vector2.One;
        if (Mirror)
        {
            (uv0.X, uv1.X) = (uv1.X, uv0.X);
        }
        switch (Type)
        {
            // A sliced image with no sprite or no borders has nothing to slice and falls to the
            // default case, a single stretched quad.
            case ImageType.Sliced when s != null && !s.Border.IsZero:
                DrawSliced(context, toClip, rect, color, s);
                break;
            case ImageType.Filled:
                DrawFilled(context, toClip, rect, color, tex, uv0, uv1);
                break;
            default:
                Quad(context, tex, EffectiveMaterial, toClip, rect, uv0, uv1, color);
                break;
        }
    }

    private void DrawSliced(DrawContext context, in Matrix4x4 toClip, RectF rect, Rgba color, Sprite s)
    {
        var b = s.Border;
        float k = PixelsPerUnitMultiplier;
        // Borders keep their size until the rectangle is narrower than both together, then shrink
        // in proportion. With borders of 20 and 20 and a width of 30, sx is 0.75, so each takes 15
        // and the middle column vanishes.
        float sx = MathF.Min(1f, rect.Width / ((b.Left + b.Right) * k));
        float sy = MathF.Min(1f, rect.Height / ((b.Bottom + b.Top) * k));
        // A zero width with zero side borders gives 0 / 0, which is NaN and passes through Min; 1
        // keeps it out of the positions.
        sx = float.IsFinite(sx) ? sx : 1f;
        sy = float.IsFinite(sy) ? sy : 1f;
        Span<float> x = [rect.X, rect.X + (b.Left * k * sx), rect.XMax - (b.Right * k * sx), rect.XMax];
        Span<float> y = [rect.Y, rect.Y + (b.Bottom * k * sy), rect.YMax - (b.Top * k * sy), rect.YMax];
        float w = s.Rect.Width, h = s.Rect.Height;
        // Cuts in the sprite's own pixels, free of the multiplier and the shrinking: those change
        // the size on screen, not which part of the picture is shown.
        Span<float> u = [0, b.Left, w - b.Right, w];
        Span<float> v = [0, b.Bottom, h - b.Top, h];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                // Skips empty cells, such as the column of a missing border or a middle squeezed
                // to nothing.
                if (x[i + 1] <= x[i] || y[j + 1] <= y[j])
                {
                    continue;
                }
                var part = new RectF(x[i], y[j], x[i + 1] - x[i], y[j + 1] - y[j]);
                Quad(context, s.Texture, EffectiveMaterial, toClip, part, s.UvAt(u[i], v[j]), s.UvAt(u[i + 1], v[j + 1]), color);
            }
        }
    }

    private void DrawFilled(DrawContext context, in Matrix4x4 toClip, RectF rect, Rgba color, Texture? tex, Vector2 uv0, Vector2 uv1)
    {
        float f = FillAmount;
        if (f <= 0)
        {
            return;
        }
        if (FillMethod != FillMethod.Radial360)
        {
            int axis = FillMethod == FillMethod.Horizontal ? 0 : 1;
            bool fromEnd = FillOrigin == FillOrigin.End;
            RectF r = rect;
            Vector2 a = uv0, b = uv1;
            float len = rect.Size[axis] * f;
            if (axis == 0)
            {
                r = fromEnd ? new RectF(rect.XMax - len, rect.Y, len, rect.Height) : new RectF(rect.X, rect.Y, len, rect.Height);
                // The texture is cut at the same fraction as the rectangle, so the picture is
                // uncovered rather than squashed. At 0.25 of a width of 200 from the right, the
                // quad covers the last 50 units and its texture starts 0.75 of the way across.
                // Swapped corners from Mirror work too, as this only interpolates between them.
                float cut = uv0.X + ((uv1.X - uv0.X) * (fromEnd ? 1 - f : f));
                if (fromEnd)
                {
                    a.X = cut;
                }
                else
                {
                    b.X = cut;
                }
            }
            else
            {
                r = fromEnd ? new RectF(rect.X, rect.YMax - len, rect.Width, len) : new RectF(rect.X, rect.Y, rect.Width, len);
                float cut = uv0.Y + ((uv1.Y - uv0.Y) * (fromEnd ? 1 - f : f));
                if (fromEnd)
                {
                    a.Y = cut;
                }
                else
                {
                    b.Y = cut;
                }
            }
            Quad(context, tex, EffectiveMaterial, toClip, r, a, b, color);
            return;
        }
        DrawRadial(context, toClip, rect, color, tex, uv0, uv1, f);
    }

    /// <summary>A pie of the rectangle: triangles from the centre to points walked around the edge.</summary>
    private void DrawRadial(DrawContext context, in Matrix4x4 toClip, RectF rect, Rgba color, Texture? tex, Vector2 uv0, Vector2 uv1, float f)
    {
        const int Steps = 48;
        // Keeps each slice at 7.5 degrees or less: half a turn takes 24 triangles, and a tiny fill
        // still gets one.
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * f));
        float start = (int)FillOrigin switch
        {
            0 => -MathF.PI / 2,
            1 => 0,
            2 => MathF.PI / 2,
            _ => MathF.PI,
        };
        // Angles grow counter-clockwise because y points up, so clockwise steps are negative.
        float dir = Clockwise ? -1f : 1f;
        Vector2 c = rect.Center;
        Vector3 Edge(float angle)
        {
            // The point on the rectangle's edge in the direction of the angle.
            float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
            // Distance along the ray to the left or right side; ty is the same for top or bottom,
            // and the nearer one is the edge. For 200 by 100 at 45 degrees, tx is about 141 and ty
            // about 71, so the point lies on the top edge. A ray parallel to a side gets MaxValue,
            // leaving the choice to the other axis.
            float tx = MathF.Abs(dx) > 1e-6f ? rect.Width * 0.5f / MathF.Abs(dx) : float.MaxValue;
            float ty = MathF.Abs(dy) > 1e-6f ? rect.Height * 0.5f / MathF.Abs(dy) : float.MaxValue;
            float t = MathF.Min(tx, ty);
            return new Vector3(c.X + (dx * t), c.Y + (dy * t), 0);
        }
        Vector2 Uv(Vector3 p) => new(uv0.X + ((p.X - rect.X) / rect.Width * (uv1.X - uv0.X)), uv0.Y + ((p.Y - rect.Y) / rect.Height * (uv1.Y - uv0.Y)));
        // A fan around the centre, all of it in one call.
        Span<Vector3> points = stackalloc Vector3[Steps + 2];
        Span<Vector2> uvs = stackalloc Vector2[Steps + 2];
        Span<ushort> indices = stackalloc ushort[Steps * 3];
        points[0] = new Vector3(c, 0);
        uvs[0] = Uv(points[0]);
        for (int i = 0; i <= n; i++)
        {
            // Runs to n inclusive, since n slices need n + 1 edge points; at a full fill the last
            // point meets the first and closes the pie.
            points[i + 1] = Edge(start + (dir * MathF.Tau * f * i / n));
            uvs[i + 1] = Uv(points[i + 1]);
        }
        for (int i = 0; i < n; i++)
        {
            // Every triangle starts at the centre, point 0, and joins two neighbouring edge
            // points, which are stored from index 1.
            indices[i * 3] = 0;
            indices[(i * 3) + 1] = (ushort)(i + 1);
            indices[(i * 3) + 2] = (ushort)(i + 2);
        }
        context.Triangles(tex, EffectiveMaterial, toClip, points[..(n + 2)], uvs[..(n + 2)], indices[..(n * 3)], color);
    }
}
