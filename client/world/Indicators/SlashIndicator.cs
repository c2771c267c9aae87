/*
 * Draws a filling, optionally entity-following arc sector as a textured mesh that lives as long as
 * the object. OnCreated allocates four quads with fixed indices; Setup, called for each use,
 * restarts the fill, places and turns the object, and rewrites positions and texture coordinates
 * through Build and FillQuads only if the shape differs. Filling and turning act on the object's
 * transform, so the mesh stays untouched from frame to frame. The vertex arrays and the last
 * sprite, spread and colour survive a trip through the pool, which is what lets a reused indicator
 * skip uploads.
 */
using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Indicators;

/// <summary>
/// An arc sector for slashes: up to four quads, one per quadrant of the circle-outline sprite, the last one cut
/// to the rest of the spread. The mesh is rebuilt only when the sprite or the spread changes.
/// </summary>
public sealed class SlashIndicator : Indicator
{
    public const float TwoPi = 6.2831855f;
    public const float Rad2Deg = 57.29578f;

    /// <summary>
    /// Four quads of four corners; quad q owns entries 4q to 4q + 3 in all three arrays.
    /// </summary>
    private readonly Vector3[] _vertices = new Vector3[16];
    private readonly Vector2[] _uv = new Vector2[16];
    private readonly Rgba[] _colors = new Rgba[16];
    private Mesh _mesh = null!;
    private MeshRenderer _meshRenderer = null!;
    /// <summary>
    /// NaN equals nothing, so the first Setup builds the mesh even when no sprite is found.
    /// </summary>
    private float _spread = float.NaN;
    private Sprite? _sprite;
    private Rgba _color;
    private bool _hasColor;
    /// <summary>
    /// Absolute game time after which the indicator goes back to its pool; null while no return is
    /// pending.
    /// </summary>
    private double? _returnTime;
    private uint _entityId;
    private World? _world;

    /// <summary>Action taken when the indicator goes back to its pool; the object factory's pool by default.</summary>
    public Action<SlashIndicator> ReturnToPool { get; set; } = static s => Quarn.Client.Core.Factories.ObjectFactory.Return(s);

    public Mesh Mesh => _mesh;

    public int Rebuilds { get; private set; }

    public int ColorWrites { get; private set; }

    /// <summary>Quads in use for the last spread.</summary>
    public int UsedQuads { get; private set; }

    public float Spread => _spread;

    protected override void OnCreated()
    {
        _meshRenderer = Object.Get<MeshRenderer>() ?? Object.Add<MeshRenderer>();
        _meshRenderer.SortingLayer = MarkingsLayer;
        var indices = new int[24];
        for (int q = 0; q < 4; q++)
        {
            int a = 4 * q;
            int i = 6 * q;
            // Two triangles, (0, 1, 2) and (0, 2, 3), fan out from the quad's first corner, so
            // FillQuads must put the circle's centre there.
            indices[i] = a;
            indices[i + 1] = a + 1;
            indices[i + 2] = a + 2;
            indices[i + 3] = a;
            indices[i + 4] = a + 2;
            indices[i + 5] = a + 3;
        }
        _mesh = new Mesh { Name = "slash indicator" };
        _mesh.SetPositions(_vertices);
        _mesh.SetUv0(_uv);
        _mesh.SetColors(_colors);
        _mesh.SetIndices(indices);
        _meshRenderer.Mesh = _mesh;
    }

    // The device keeps the mesh's buffers until they are let go.
    protected override void OnDestroyed()
    {
        if (_mesh != null)
        {
            Runtime.Graphics.ReleaseMesh(_mesh);
        }
    }

    /// <summary>The spread taken into (0, 2π].</summary>
    public static float NormaliseSpread(float spread)
    {
        // The remainder keeps the sign of the spread: -π/2 becomes 3π/2, while 0 and whole turns
        // come out as the full circle.
        float s = spread % TwoPi;
        if (s < 0)
        {
            s += TwoPi;
        }
        return s == 0 ? TwoPi : s;
    }

    public void Setup(Ixen.Game.Shared.Vec2 coordinates, float spread, float angle, float radius, uint entityId, World? world, float fillTime, float waitTime)
    {
        Setup(fillTime, waitTime);
        _world = world;
        _entityId = entityId;
        // Cancels a delayed return left from an earlier use, which would otherwise end this one.
        _returnTime = null;
        spread = NormaliseSpread(spread);
        // The mesh begins at local angle 0 and runs counter-clockwise, so turning back by half the
        // spread centres it on the angle: 90° aimed at 0° covers -45° to 45°.
        Object.LocalEulerAngles = new Vector3(0, 0, (angle - (spread * 0.5f)) * Rad2Deg);
        Object.WorldPosition = new Vector3(coordinates.X, coordinates.Y, 0);
        var sprite = Library?.GetCircleOutline(radius);
        // The radius matters only through the sprite it selects; the mesh size comes from that
        // sprite.
        if (ReferenceEquals(sprite, _sprite) && spread == _spread)
        {
            return;
        }
        _sprite = sprite;
        _spread = spread;
        _meshRenderer.Texture = sprite?.Texture;
        Build(spread, sprite);
    }

    private void Build(float spread, Sprite? sprite)
    {
        Rebuilds++;
        float width = sprite?.Rect.Width ?? 16;
        float ppu = sprite?.PixelsPerUnit ?? 8;
        // Half the width in world units for positions, while r is the same half in pixels for
        // texture coordinates: 16 pixels at 8 per unit give 1 and 8.
        float bigR = width * 0.5f / ppu;
        float r = width * 0.5f;
        var c = sprite == null ? new Vector2(r, r) : new Vector2(sprite.Rect.X + (sprite.Rect.Width * 0.5f), sprite.Rect.Y + (sprite.Rect.Height * 0.5f));
        var texel = sprite == null ? new Vector2(1 / width, 1 / width) : new Vector2(1f / sprite.Texture.Width, 1f / sprite.Texture.Height);
        UsedQuads = FillQuads(spread, bigR, r, c, texel, _vertices, _uv);
        _mesh.SetPositions(_vertices);
        _mesh.SetUv0(_uv);
    }

    /// <summary>Writes the sector's four quads; the ones past the spread collapse to the centre. Gives the quads used.</summary>
    public static int FillQuads(float spread, float bigR, float r, Vector2 c, Vector2 texel, Span<Vector3> vertices, Span<Vector2> uv)
    {
        // Rounding to whole degrees keeps float error from adding a sliver quad: a quarter turn
        // counts as exactly 90 and uses one quad. Spreads up to half a degree round to 0 and use
        // none.
        float degrees = MathF.Round(spread * Rad2Deg, MidpointRounding.ToEven);
        int n = (int)MathF.Ceiling(degrees / 90);
        int used = Math.Min(n, 4);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            if (i >= used)
            {
                for (int k = 0; k < 4; k++)
                {
                    // Zero-area triangles draw nothing, so the index list never has to change.
                    vertices[(4 * i) + k] = Vector3.Zero;
                    uv[(4 * i) + k] = texel * c;
                }
                continue;
            }
            bool partial = degrees % 90 != 0 && i == used - 1;
            if (partial)
            {
                float start = (used - 1) * (MathF.PI / 2);
                float cs = MathF.Cos(start), sn = MathF.Sin(start);
                float rho = spread % (MathF.PI / 2);
                // Where the closing ray leaves the unit square: through the far side below 45°,
                // through the top from there on. At 100° rho is 10° and the edge (1, 0.176), which
                // the turn by 90° takes to (-0.176, 1).
                var edge = rho < MathF.PI / 4 ? new Vector2(1, MathF.Tan(rho)) : new Vector2(1 / MathF.Tan(rho), 1);
                var e = new Vector2((edge.X * cs) - (edge.Y * sn), (edge.X * sn) + (edge.Y * cs));
                corners[0] = Vector2.Zero;
                corners[1] = new Vector2(cs, sn);
                // Below 45° the cut is one triangle, so the third corner doubles the fourth;
                // beyond that the square's outer corner belongs to the sector too.
                corners[2] = rho < MathF.PI / 4 ? e : new Vector2(cs - sn, sn + cs);
                corners[3] = e;
            }
            else
            {
                var (x0, x1, y0, y1) = i switch
                {
                    0 => (0f, 1f, 0f, 1f),
                    1 => (0f, -1f, 0f, 1f),
                    2 => (0f, -1f, 0f, -1f),
                    _ => (0f, 1f, 0f, -1f),
                };
                corners[0] = new Vector2(x0, y0);
                corners[1] = new Vector2(x1, y0);
                corners[2] = new Vector2(x1, y1);
                corners[3] = new Vector2(x0, y1);
            }
            for (int k = 0; k < 4; k++)
            {
                vertices[(4 * i) + k] = new Vector3(corners[k] * bigR, 0);
                uv[(4 * i) + k] = texel * (c + (corners[k] * r));
            }
        }
        return used;
    }

    public void SetColor(Rgba color)
    {
        var a = color.ToVector();
        var b = _color.ToVector();
        // The first colour is always written; later ones within about 0.00001 of the current
        // colour skip the upload.
        if (_hasColor && Vector4.DistanceSquared(a, b) < 9.9999994e-11f)
        {
            return;
        }
        _hasColor = true;
        _color = color;
        Array.Fill(_colors, color);
        _mesh.SetColors(_colors);
        ColorWrites++;
    }

    public void MoveTo(Ixen.Game.Shared.Vec2 coordinates) => Object.WorldPosition = new Vector3(coordinates.X, coordinates.Y, 0);

    /// <summary>
    /// The circle's centre is the local origin, so scaling grows the sector outwards from it.
    /// </summary>
    public override void SetFill(float amount) => Object.LocalScale = new Vector3(amount, amount, amount);

    public void Return(float delay)
    {
        if (delay <= 0)
        {
            ReturnToPool(this);
            return;
        }
        _returnTime = Runtime.Time.Time + delay;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_world == null)
        {
            return;
        }
        FollowEntity(_world, _entityId);
        if (_returnTime is { } at && Runtime.Time.Time > at)
        {
            // Cleared before the callback, so one request returns the indicator once.
            _returnTime = null;
            ReturnToPool(this);
        }
    }
}
