using System.Numerics;

namespace Quarn.Engine.Rendering;

public sealed partial class DrawContext
{
    private const int MaxScreenRuns = 8;

    /// <summary>
    /// How many pixels times textures a run of several textures may fill: a software rasteriser samples every
    /// texture of a draw for each pixel it fills, so large quads keep to runs of their own texture.
    /// </summary>
    internal const float SharedRunBudget = 196608;

    /// <summary>The quads each screen run has room for before any grows.</summary>
    private const int InitialRunQuads = 256;

    /// <summary>The property values each screen run keeps before any grows: an outline's few and the globals.</summary>
    private const int InitialRunValues = 8;

    private readonly ScreenRun[] _screenRuns = new ScreenRun[MaxScreenRuns];
    private int _screenRunCount;

    /// <summary>The quads every screen run has room for: the most one run has needed, kept across frames.</summary>
    private int _screenRunQuads = InitialRunQuads;

    /// <summary>
    /// A run of a screen layer's quads of one texture and material: interfaces alternate between a few textures
    /// (text, icons, panels) and a material or two (outlined text), so a quad may join an earlier run of its
    /// state when it overlaps nothing collected after that run; the runs are drawn in order, so what overlaps
    /// keeps its order. A run with a material keeps the program and the values it began with, as an ordinary
    /// run does. A run of the built-in shader takes up to <see cref="IRenderBackend.MaxRunTextures"/> textures, each
    /// quad sampling its own through its vertices' slot: an interface's text, icons, markers and minimap in one draw,
    /// while the pixels it fills times its textures stay within <see cref="SharedRunBudget"/>.
    /// </summary>
    private sealed class ScreenRun
    {
        /// <summary>The first texture: the only one of a run with a material.</summary>
        public int Texture;
        public readonly int[] Textures = new int[IRenderBackend.MaxRunTextures];
        public int TextureCount;
        public byte[] Slots = new byte[InitialRunQuads * 4];
        public byte SolidSlot;

        /// <summary>The pixels its quads cover, overlaps counted twice.</summary>
        public float Area;

        /// <summary>Whether the run may fill this many more pixels over this many textures.</summary>
        public bool Shares(float pixels, int textures) => (Area + pixels) * textures <= SharedRunBudget;
        public Material? Material;
        public int MaterialVersion;
        public int GlobalsVersion;
        public BlendMode Blend;
        public Shader? Program;
        public string[] Names = new string[InitialRunValues];
        public UniformValue[] Values = new UniformValue[InitialRunValues];
        public int ValueCount;
        public bool HasSolid;
        public Vector2 Solid;
        public Vertex[] Vertices = new Vertex[InitialRunQuads * 4];
        public ushort[] Indices = new ushort[InitialRunQuads * 6];
        public Vector4[] Boxes = new Vector4[InitialRunQuads];
        public int VertexCount;
        public int IndexCount;
        public int BoxCount;
        public Vector4 Union;

        public int SlotOf(int texture)
        {
            for (int i = 0; i < TextureCount; i++)
            {
                if (Textures[i] == texture)
                {
                    return i;
                }
            }
            return -1;
        }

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

    /// <summary>Whether a quad can go to the runs that reorder: one whose material does not tile, with no blend forced on the pass.</summary>
    private bool ScreenQuad(Material? material) => _blendOverride == null && material is null or { HasTiling: false };

    private void AddScreenQuad(Texture? texture, Material? material, in Matrix4x4 localToWorld, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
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
        if (_scissor is { } box0 && a.Y == b.Y && d.Y == c.Y && a.X == d.X && b.X == c.X)
        {
            // Upright: cut to the box here, the same pixels the device's box would keep, and stay in the runs.
            float x0 = a.X, x1 = b.X, y0 = a.Y, y1 = d.Y;
            if (MathF.Max(x0, x1) <= box0.X || MathF.Min(x0, x1) >= box0.XMax || MathF.Max(y0, y1) <= box0.Y || MathF.Min(y0, y1) >= box0.YMax)
            {
                return;
            }
            Cut(ref x0, ref x1, ref u0, ref u1, box0.X, box0.XMax);
            Cut(ref y0, ref y1, ref v0, ref v1, box0.Y, box0.YMax);
            a = new Vector3(x0, y0, a.Z);
            b = new Vector3(x1, y0, b.Z);
            c = new Vector3(x1, y1, c.Z);
            d = new Vector3(x0, y1, d.Z);
            DeviceScissor(null);
        }
        else
        {
            DeviceScissor(_scissor);
        }
        if (material is { Shader: null or { IsDestroyed: true }, Count: 0, Blend: BlendMode.Alpha })
        {
            // Nothing but the built-in shader: what no material draws.
            texture = material.MainTexture ?? texture;
            material = null;
        }
        texture = material?.MainTexture ?? texture;
        int id = texture is { IsDestroyed: false } ? texture.Id : 0;
        Vector2? solid = texture is { IsDestroyed: false } && material == null ? texture.SolidTexel : null;
        AddRunQuad(id, solid, material,
            new Vertex(a, new Vector2(u0, v0), color), new Vertex(b, new Vector2(u1, v0), color),
            new Vertex(c, new Vector2(u1, v1), color), new Vertex(d, new Vector2(u0, v1), color));
    }

    /// <summary>A quad the gather step packed, its world-space vertices as they are, into the runs.</summary>
    private void AddPackedQuad(in PackedQuad q)
    {
        if (_run != RunKind.None)
        {
            FlushCollected();
            _run = RunKind.None;
            _runMaterial = null;
        }
        var material = q.Material;
        if (material is { Shader: null or { IsDestroyed: true }, Count: 0, Blend: BlendMode.Alpha })
        {
            material = null;
        }
        AddRunQuad(q.Texture, null, material, q.V0, q.V1, q.V2, q.V3);
    }

    /// <summary>Where a quad lands on the target, as (x min, y min, x max, y max) in the space the runs compare.</summary>
    private Vector4 Box(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 d)
    {
        if (Camera == null)
        {
            return new Vector4(
                MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        }
        // A camera's quads are compared where the device puts them: a sheared view moves them by their depth.
        Vector2 pa = Clip(a), pb = Clip(b), pc = Clip(c), pd = Clip(d);
        if (!float.IsFinite(pa.X + pb.X + pc.X + pd.X + pa.Y + pb.Y + pc.Y + pd.Y))
        {
            // A perspective view: taken to cover everything, never culled.
            return new Vector4(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        }
        return new Vector4(
            MathF.Min(MathF.Min(pa.X, pb.X), MathF.Min(pc.X, pd.X)), MathF.Min(MathF.Min(pa.Y, pb.Y), MathF.Min(pc.Y, pd.Y)),
            MathF.Max(MathF.Max(pa.X, pb.X), MathF.Max(pc.X, pd.X)), MathF.Max(MathF.Max(pa.Y, pb.Y), MathF.Max(pc.Y, pd.Y)));
    }

    private Vector2 Clip(in Vector3 p)
    {
        ref readonly var m = ref _toTarget;
        float w = (p.X * m.M14) + (p.Y * m.M24) + (p.Z * m.M34) + m.M44;
        float x = (p.X * m.M11) + (p.Y * m.M21) + (p.Z * m.M31) + m.M41;
        float y = (p.X * m.M12) + (p.Y * m.M22) + (p.Z * m.M32) + m.M42;
        // Only a flat view is compared and culled: under a perspective one a quad is taken to cover everything.
        return w == 1f ? new Vector2(x, y) : new Vector2(float.NaN, float.NaN);
    }

    private void AddRunQuad(int id, Vector2? solid, Material? material, Vertex v0, Vertex v1, Vertex v2, Vertex v3)
    {
        var box = Box(v0.Position, v1.Position, v2.Position, v3.Position);
        if (Camera != null && (box.Z <= -1f || box.X >= 1f || box.W <= -1f || box.Y >= 1f))
        {
            // Wholly outside the target: it would colour no pixel, and a run of nothing but such quads is a draw saved.
            return;
        }
        bool plain = id == 0 && material == null;
        int globals = _graphics.Globals.Version;
        float pixels = (box.Z - box.X) * (box.W - box.Y) * _boxToPixels;

        // The earliest run it may join: it goes under nothing it overlaps, and leaves later runs free for later quads.
        int fitting = 0;
        for (int i = 0; i < _screenRunCount; i++)
        {
            var r = _screenRuns[i];
            bool state = material == null
                ? r.Material == null && (r.SlotOf(id) >= 0 || (plain && r.HasSolid)
                    ? r.TextureCount == 1 || r.Shares(pixels, r.TextureCount)
                    : (r.TextureCount == 1 && r.Texture == 0 && solid.HasValue) ||
                      (r.TextureCount < IRenderBackend.MaxRunTextures && r.Shares(pixels, r.TextureCount + 1)))
                : r.Texture == id && r.GlobalsVersion == globals &&
                  (ReferenceEquals(r.Material, material) ? r.MaterialVersion == material.Version : Alike(material, r.Material));
            if (state && r.VertexCount + 4 <= MaxBatchVertices)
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
            run = _screenRuns[_screenRunCount];
            _screenRunCount++;
            run.Texture = id;
            run.Textures[0] = id;
            run.TextureCount = 1;
            run.HasSolid = solid.HasValue;
            run.Solid = solid ?? default;
            run.SolidSlot = 0;
            run.Area = 0;
            run.VertexCount = run.IndexCount = run.BoxCount = 0;
            run.Union = box;
            Begin(run, material, globals);
        }
        int slot = material == null ? Slot(run, id, solid) : 0;
        run.Area += pixels;
        if (plain && run.Textures[slot] != 0)
        {
            v0.Uv = v1.Uv = v2.Uv = v3.Uv = run.Solid;
        }

        if (run.BoxCount == run.Boxes.Length)
        {
            GrowScreenRuns();
        }
        int n = run.VertexCount;
        run.Vertices[n] = v0;
        run.Vertices[n + 1] = v1;
        run.Vertices[n + 2] = v2;
        run.Vertices[n + 3] = v3;
        run.Slots.AsSpan(n, 4).Fill((byte)slot);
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

    /// <summary>
    /// The slot of a built-in run a quad of this texture samples, its texture added when the run lacks it. A plain
    /// quad samples white texels where the run has them; a run of nothing but plain quads is taken over by a texture
    /// with white texels, its quads moved to those.
    /// </summary>
    private static int Slot(ScreenRun run, int id, Vector2? solid)
    {
        int slot = run.SlotOf(id);
        if (slot >= 0)
        {
            return slot;
        }
        if (id == 0 && run.HasSolid)
        {
            return run.SolidSlot;
        }
        if (run.TextureCount == 1 && run.Texture == 0 && solid is { } white)
        {
            for (int i = 0; i < run.VertexCount; i++)
            {
                run.Vertices[i].Uv = white;
            }
            run.Texture = run.Textures[0] = id;
            run.HasSolid = true;
            run.Solid = white;
            run.SolidSlot = 0;
            return 0;
        }
        slot = run.TextureCount++;
        run.Textures[slot] = id;
        if (!run.HasSolid && solid is { } w)
        {
            run.HasSolid = true;
            run.Solid = w;
            run.SolidSlot = (byte)slot;
        }
        return slot;
    }

    /// <summary>
    /// Room for one more quad in every run at once. Which run a state lands in changes from frame to frame (hit
    /// numbers come and go), so runs that grew one by one would go on growing in later frames; all of them growing
    /// together to twice the most any has needed reach the size a frame needs after a few doublings and stay there.
    /// </summary>
    private void GrowScreenRuns()
    {
        _screenRunQuads = Math.Min(MaxBatchVertices / 4, _screenRunQuads * 2);
        foreach (var r in _screenRuns)
        {
            if (r.Boxes.Length < _screenRunQuads)
            {
                Array.Resize(ref r.Vertices, _screenRunQuads * 4);
                Array.Resize(ref r.Slots, _screenRunQuads * 4);
                Array.Resize(ref r.Indices, _screenRunQuads * 6);
                Array.Resize(ref r.Boxes, _screenRunQuads);
            }
        }
    }

    /// <summary>Keeps what a run's material draws with as the run begins: its program, blend and property values.</summary>
    private void Begin(ScreenRun run, Material? material, int globalsVersion)
    {
        run.Material = material;
        run.MaterialVersion = material?.Version ?? 0;
        run.GlobalsVersion = globalsVersion;
        run.Blend = material?.Blend ?? BlendMode.Alpha;
        run.ValueCount = 0;
        var shader = material?.Shader;
        if (shader == null || shader.IsDestroyed)
        {
            run.Program = null;
            return;
        }
        var globals = _graphics.Globals;
        run.Program = shader.For(globals);
        for (int i = 0; i < globals.Count; i++)
        {
            string name = globals.NameAt(i);
            if (!material!.Has(name))
            {
                Keep(run, name, globals.ValueAt(i));
            }
        }
        for (int i = 0; i < material!.Count; i++)
        {
            Keep(run, material.NameAt(i), material.ValueAt(i));
        }
    }

    private void Keep(ScreenRun run, string name, in UniformValue value)
    {
        if (run.ValueCount == run.Names.Length)
        {
            // As with the quads, every run grows at once: a material lands in a different run from frame to frame.
            int size = run.Names.Length * 2;
            foreach (var r in _screenRuns)
            {
                if (r.Names.Length < size)
                {
                    Array.Resize(ref r.Names, size);
                    Array.Resize(ref r.Values, size);
                }
            }
        }
        run.Names[run.ValueCount] = name;
        run.Values[run.ValueCount++] = value;
    }

    /// <summary>Moves a quad's two edges along one axis into [lo, hi], their texture coordinates with them.</summary>
    private static void Cut(ref float p0, ref float p1, ref float t0, ref float t1, float lo, float hi)
    {
        float q0 = Math.Clamp(p0, lo, hi), q1 = Math.Clamp(p1, lo, hi);
        if (q0 == p0 && q1 == p1)
        {
            return;
        }
        // Both edges fall inside the box only where the quad has width, so the span is never zero here.
        float per = (t1 - t0) / (p1 - p0);
        (t0, t1) = (t0 + ((q0 - p0) * per), t0 + ((q1 - p0) * per));
        (p0, p1) = (q0, q1);
    }

    /// <summary>Draws the screen runs in their order, each with its program, values and blend.</summary>
    private void FlushScreenRuns()
    {
        if (_screenRunCount == 0)
        {
            return;
        }
        SetBatchTransform();
        int program = -1;
        for (int i = 0; i < _screenRunCount; i++)
        {
            var r = _screenRuns[i];
            if (r.IndexCount > 0)
            {
                if (r.Blend != _deviceBlend)
                {
                    Backend.SetBlendMode(r.Blend);
                    _deviceBlend = r.Blend;
                }
                if (r.Program is { IsDestroyed: false } shader)
                {
                    Backend.SetShader(shader.Id);
                    program = shader.Id;
                    for (int k = 0; k < r.ValueCount; k++)
                    {
                        Push(shader, r.Names[k], r.Values[k]);
                    }
                }
                else if (program != 0)
                {
                    Backend.SetShader(0);
                    program = 0;
                }
                if (r.TextureCount > 1)
                {
                    Backend.DrawTriangles(r.Textures.AsSpan(0, r.TextureCount), r.Vertices.AsSpan(0, r.VertexCount),
                        r.Slots.AsSpan(0, r.VertexCount), r.Indices.AsSpan(0, r.IndexCount));
                }
                else
                {
                    Backend.DrawTriangles(r.Texture, r.Vertices.AsSpan(0, r.VertexCount), r.Indices.AsSpan(0, r.IndexCount));
                }
            }
            r.VertexCount = r.IndexCount = r.BoxCount = 0;
            // Nothing is kept alive by the last frame's runs.
            r.Material = null;
            r.Program = null;
            Array.Clear(r.Names, 0, r.ValueCount);
            Array.Clear(r.Values, 0, r.ValueCount);
            r.ValueCount = 0;
        }
        _screenRunCount = 0;
        // The ordinary path sets its state again.
        _run = RunKind.None;
        _runMaterial = null;
    }
}
