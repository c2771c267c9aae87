using System.Numerics;

namespace Quarn.Engine.Rendering;

public sealed partial class DrawContext
{
    private const int MaxScreenRuns = 6;

    private readonly ScreenRun[] _screenRuns = new ScreenRun[MaxScreenRuns];
    private int _screenRunCount;

    /// <summary>
    /// A run of plain-state quads of a screen layer (built-in shader, no material): interfaces alternate between a
    /// few textures (text, icons, panels), so a quad may join an earlier run of its texture when it overlaps
    /// nothing collected after that run; the runs are drawn in order, so what overlaps keeps its order.
    /// </summary>
    private sealed class ScreenRun
    {
        public int Texture;
        public bool HasSolid;
        public Vector2 Solid;
        public Vertex[] Vertices = new Vertex[256];
        public ushort[] Indices = new ushort[384];
        public Vector4[] Boxes = new Vector4[64];
        public int VertexCount;
        public int IndexCount;
        public int BoxCount;
        public Vector4 Union;

        public bool Overlaps(in Vector4 box)
        {
            if (!Overlap(Union, box))
            {
                return false;
            }
            for (int i = 0; i < BoxCount; i++)
            {
                if (Overlap(Boxes[i], box))
                {
                    return true;
                }
            }
            return false;
        }

        // Boxes as (x min, y min, x max, y max); touching edges share no pixel.
        private static bool Overlap(in Vector4 a, in Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
    }

    /// <summary>Whether a quad can go to the screen runs: a screen layer's quad with nothing but a texture.</summary>
    private bool ScreenQuad(Material? material) => Camera == null && material == null && _blendOverride == null;

    private void AddScreenQuad(Texture? texture, in Matrix4x4 localToWorld, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        float u0, float u1, float v0, float v1, Rgba color)
    {
        if (_run != RunKind.None)
        {
            // What the ordinary path collected comes first, and its device state is not kept.
            FlushCollected();
            _run = RunKind.None;
            _runMaterial = null;
        }
        Vector3 a = Vector3.Transform(p0, localToWorld), b = Vector3.Transform(p1, localToWorld);
        Vector3 c = Vector3.Transform(p2, localToWorld), d = Vector3.Transform(p3, localToWorld);
        var box = new Vector4(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        int id = texture is { IsDestroyed: false } ? texture.Id : 0;
        Vector2? solid = texture is { IsDestroyed: false } ? texture.SolidTexel : null;
        bool plain = id == 0;

        // The earliest run it may join: it goes under nothing it overlaps, and leaves later runs free for later quads.
        int fitting = 0;
        for (int i = 0; i < _screenRunCount; i++)
        {
            var r = _screenRuns[i];
            if ((r.Texture == id || (plain && r.HasSolid) || (r.Texture == 0 && solid.HasValue)) && r.VertexCount + 4 <= MaxBatchVertices)
            {
                fitting |= 1 << i;
            }
        }
        ScreenRun? run = null;
        for (int i = _screenRunCount - 1; i >= 0; i--)
        {
            if ((fitting & (1 << i)) != 0)
            {
                run = _screenRuns[i];
            }
            // With no earlier run to take it, what this run overlaps cannot change the choice: the box walk is skipped.
            if ((fitting & ((1 << i) - 1)) == 0 || _screenRuns[i].Overlaps(box))
            {
                break;
            }
        }
        if (run == null)
        {
            if (_screenRunCount == MaxScreenRuns)
            {
                FlushScreenRuns();
            }
            run = _screenRuns[_screenRunCount] ??= new ScreenRun();
            _screenRunCount++;
            run.Texture = id;
            run.HasSolid = solid.HasValue;
            run.Solid = solid ?? default;
            run.VertexCount = run.IndexCount = run.BoxCount = 0;
            run.Union = box;
        }
        else if (run.Texture == 0 && !plain)
        {
            // A run of plain quads taken over by a texture with white texels: they sample those from now on.
            for (int i = 0; i < run.VertexCount; i++)
            {
                run.Vertices[i].Uv = solid!.Value;
            }
            run.Texture = id;
            run.HasSolid = true;
            run.Solid = solid!.Value;
        }
        if (plain && run.Texture != 0)
        {
            u0 = u1 = run.Solid.X;
            v0 = v1 = run.Solid.Y;
        }

        if (run.VertexCount + 4 > run.Vertices.Length)
        {
            Array.Resize(ref run.Vertices, Math.Min(MaxBatchVertices, run.Vertices.Length * 2));
            Array.Resize(ref run.Indices, run.Indices.Length * 2);
        }
        if (run.BoxCount == run.Boxes.Length)
        {
            Array.Resize(ref run.Boxes, run.Boxes.Length * 2);
        }
        int n = run.VertexCount;
        run.Vertices[n] = new Vertex(a, new Vector2(u0, v0), color);
        run.Vertices[n + 1] = new Vertex(b, new Vector2(u1, v0), color);
        run.Vertices[n + 2] = new Vertex(c, new Vector2(u1, v1), color);
        run.Vertices[n + 3] = new Vertex(d, new Vector2(u0, v1), color);
        var idx = run.Indices.AsSpan(run.IndexCount, 6);
        idx[0] = (ushort)n;
        idx[1] = (ushort)(n + 1);
        idx[2] = (ushort)(n + 2);
        idx[3] = (ushort)n;
        idx[4] = (ushort)(n + 2);
        idx[5] = (ushort)(n + 3);
        run.VertexCount += 4;
        run.IndexCount += 6;
        run.Boxes[run.BoxCount++] = box;
        run.Union = new Vector4(MathF.Min(run.Union.X, box.X), MathF.Min(run.Union.Y, box.Y), MathF.Max(run.Union.Z, box.Z), MathF.Max(run.Union.W, box.W));
    }

    /// <summary>Draws the screen runs in their order, each with the built-in shader and alpha blending.</summary>
    private void FlushScreenRuns()
    {
        if (_screenRunCount == 0)
        {
            return;
        }
        if (_deviceBlend != BlendMode.Alpha)
        {
            Backend.SetBlendMode(BlendMode.Alpha);
            _deviceBlend = BlendMode.Alpha;
        }
        Backend.SetShader(0);
        SetBatchTransform();
        for (int i = 0; i < _screenRunCount; i++)
        {
            var r = _screenRuns[i];
            if (r.IndexCount > 0)
            {
                Backend.DrawTriangles(r.Texture, r.Vertices.AsSpan(0, r.VertexCount), r.Indices.AsSpan(0, r.IndexCount));
            }
            r.VertexCount = r.IndexCount = r.BoxCount = 0;
        }
        _screenRunCount = 0;
        // The ordinary path sets its state again.
        _run = RunKind.None;
        _runMaterial = null;
    }
}
