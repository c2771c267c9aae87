using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Meshes;

/// <summary>
/// The client's procedural meshes: the band that shows a sweeping attack's reach, the quad grid of a tile chunk,
/// and copies of a mesh with a fixed colour and time stamp or with coordinates fitted to one sprite of an atlas.
/// Arc meshes are cached per spread and shared, so callers must not change them; the others belong to the caller.
/// </summary>
public static class MeshUtils
{
    /// <summary>Radius of the arc's inner rim; the outer rim is at 1.</summary>
    public const float ArcInnerRadius = 0.35f;

    // Shared by every engine and thread: a spread's mesh never changes once made.
    private static readonly ConcurrentDictionary<int, Mesh> s_arcMeshes = new();

    /// <summary>
    /// The band from angle 0 to <paramref name="spread"/> degrees, turning clockwise, narrowing to a point on the
    /// outer rim at its far end. The same mesh for the same spread.
    /// </summary>
    public static Mesh CreateArcMesh(int spread)
    {
        if (s_arcMeshes.TryGetValue(spread, out var cached))
        {
            return cached;
        }
        int n = Math.Max(spread / 36, 5);
        int count = (2 * n) - 1;
        float step = spread * (MathF.PI / 180f) / (n - 1);
        var positions = new Vector3[count];
        var uvs = new Vector2[count];
        positions[0] = new Vector3(ArcInnerRadius, 0, 0);
        positions[1] = new Vector3(1, 0, 0);
        uvs[0] = new Vector2(0, 0);
        uvs[1] = new Vector2(0, 1);
        for (int i = 1; i <= n - 2; i++)
        {
            float angle = i * step;
            positions[2 * i] = Point(ArcInnerRadius, angle);
            positions[(2 * i) + 1] = Point(1, angle);
            float u = i / (float)n;
            uvs[2 * i] = new Vector2(u, 0);
            uvs[(2 * i) + 1] = new Vector2(u, 1);
        }
        positions[count - 1] = Point(1, spread * (MathF.PI / 180f));
        uvs[count - 1] = new Vector2(1, 0.5f);

        int triangles = (2 * n) - 3;
        var indices = new int[triangles * 3];
        for (int k = 0; k < triangles; k++)
        {
            indices[3 * k] = k + 2;
            indices[(3 * k) + 1] = k + 1;
            indices[(3 * k) + 2] = k;
        }

        var mesh = new Mesh { Name = string.Format(CultureInfo.InvariantCulture, "{0} Arc", spread) };
        mesh.SetPositions(positions);
        mesh.SetIndices(indices);
        mesh.SetUv0(uvs);
        return s_arcMeshes.GetOrAdd(spread, mesh);
    }

    /// <summary>A grid of <paramref name="width"/> × <paramref name="height"/> unit quads, every coordinate at <paramref name="noneUv"/>.</summary>
    public static Mesh CreateTiled(int width, int height, Vector2 noneUv)
    {
        var mesh = new Mesh { Name = "Tiled" };
        mesh.SetPositions(CreateTiledVertices(width, height, 0f));
        mesh.SetIndices(CreateTiledIndices(width, height));
        mesh.SetUv0(CreateTiledUvs(width, height, noneUv));
        return mesh;
    }

    /// <summary>Four corners per cell, row by row, each pushed out by <paramref name="vertexOffset"/>.</summary>
    public static Vector3[] CreateTiledVertices(int width, int height, float vertexOffset)
    {
        var vertices = new Vector3[QuadCount(width, height) * 4];
        float o = vertexOffset;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int b = 4 * ((y * width) + x);
                vertices[b] = new Vector3(x - o, y - o, 0);
                vertices[b + 1] = new Vector3(x + 1 + o, y - o, 0);
                vertices[b + 2] = new Vector3(x + 1 + o, y + 1 + o, 0);
                vertices[b + 3] = new Vector3(x - o, y + 1 + o, 0);
            }
        }
        return vertices;
    }

    public static int[] CreateTiledIndices(int width, int height)
    {
        int quads = QuadCount(width, height);
        var indices = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int b = 4 * q;
            int i = 6 * q;
            indices[i] = b;
            indices[i + 1] = b + 3;
            indices[i + 2] = b + 2;
            indices[i + 3] = b + 2;
            indices[i + 4] = b + 1;
            indices[i + 5] = b;
        }
        return indices;
    }

    public static Vector2[] CreateTiledUvs(int width, int height, Vector2 noneUv)
    {
        var uvs = new Vector2[QuadCount(width, height) * 4];
        Array.Fill(uvs, noneUv);
        return uvs;
    }

    /// <summary>A copy with one colour at every vertex and (<paramref name="time"/>, 0) in the second coordinate set.</summary>
    public static Mesh ApplyTimeAndColors(Mesh mesh, Rgba color, float time) => ApplyTimeAndColors(mesh, color, time, null);

    /// <summary>
    /// As <see cref="ApplyTimeAndColors(Mesh, Rgba, float)"/>, written into <paramref name="into"/> when one is given:
    /// an effect shown again and again keeps one mesh, so the device keeps one set of buffers for it rather than
    /// a set per showing that nothing frees.
    /// </summary>
    public static Mesh ApplyTimeAndColors(Mesh mesh, Rgba color, float time, Mesh? into)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var copy = into ?? new Mesh();
        copy.Name = mesh.Name;
        int n = mesh.VertexCount;
        var colors = copy.Colors.Length == n && !ReferenceEquals(copy.Colors, mesh.Colors) ? copy.Colors : new Rgba[n];
        var stamps = copy.Uv1.Length == n && !ReferenceEquals(copy.Uv1, mesh.Uv1) ? copy.Uv1 : new Vector2[n];
        Array.Fill(colors, color);
        Array.Fill(stamps, new Vector2(time, 0));
        if (!ReferenceEquals(copy.Positions, mesh.Positions))
        {
            copy.SetPositions(mesh.Positions);
        }
        if (!ReferenceEquals(copy.Indices, mesh.Indices))
        {
            copy.SetIndices(mesh.Indices);
        }
        if (!ReferenceEquals(copy.Uv0, mesh.Uv0))
        {
            copy.SetUv0(mesh.Uv0);
        }
        copy.SetColors(colors);
        copy.SetUv1(stamps);
        return copy;
    }

    /// <summary>A copy whose coordinates cover only the sprite's rectangle of its texture, named after the sprite.</summary>
    public static Mesh MapUvsToSprite(Mesh mesh, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(sprite);
        float w = sprite.Texture.Width;
        float h = sprite.Texture.Height;
        var r = sprite.Rect;
        var source = mesh.Uv0;
        var uvs = new Vector2[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            uvs[i] = new Vector2((r.X / w) + (r.Width / w * source[i].X), (r.Y / h) + (r.Height / h * source[i].Y));
        }
        var copy = new Mesh { Name = sprite.Name + "-m" };
        copy.SetPositions(mesh.Positions);
        copy.SetIndices(mesh.Indices);
        copy.SetColors(mesh.Colors);
        copy.SetUv0(uvs);
        return copy;
    }

    /// <summary>Turns a vector clockwise by <paramref name="angle"/> radians.</summary>
    public static Vector2 RotateVector(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle);
        float s = MathF.Sin(angle);
        return new Vector2((v.X * c) + (v.Y * s), (v.Y * c) - (v.X * s));
    }

    private static Vector3 Point(float radius, float angle) => new(radius * MathF.Cos(angle), -radius * MathF.Sin(angle), 0);

    // A non-positive side gives an empty grid rather than a negative array size.
    private static int QuadCount(int width, int height) => width <= 0 || height <= 0 ? 0 : checked(width * height);
}
