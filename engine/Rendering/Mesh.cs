using System.Numerics;

namespace Quarn.Engine.Rendering;

/// <summary>
/// Triangles in local space with per-vertex colours and up to three UV channels. Change the arrays through
/// the setters (or change them in place and call <see cref="MarkChanged"/>): each change raises
/// <see cref="Version"/>, and the device copy is sent again only then. At most 65,536 vertices draw in one call;
/// larger meshes are drawn in pieces.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    /// <summary>Names the mesh's device buffers.</summary>
    internal int Id { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>A key for device buffers that belong to no mesh of their own (merged runs).</summary>
    internal static int NewDeviceKey() => Interlocked.Increment(ref s_nextId);

    /// <summary>A name for logs and tools; it has no effect on drawing.</summary>
    public string Name { get; set; } = "";

    /// <summary>True when a second or third UV channel is set, so the mesh must be drawn with them.</summary>
    public bool HasExtraChannels => Uv1.Length > 0 || Uv2.Length > 0;

    public Vector3[] Positions { get; private set; } = [];

    public int[] Indices { get; private set; } = [];

    public Rgba[] Colors { get; private set; } = [];

    public Vector2[] Uv0 { get; private set; } = [];

    public Vector2[] Uv1 { get; private set; } = [];

    /// <summary>A third channel for shaders that need one.</summary>
    public Vector4[] Uv2 { get; private set; } = [];

    public int VertexCount => Positions.Length;

    /// <summary>Local bounds, recomputed when positions change.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public int Version { get; private set; }

    public void SetPositions(Vector3[] positions)
    {
        Positions = positions;
        MarkChanged();
    }

    public void SetIndices(int[] indices)
    {
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)Positions.Length)
            {
                throw new ArgumentException($"index {i} is outside the {Positions.Length} vertices");
            }
        }
        Indices = indices;
        Version++;
    }

    public void SetColors(Rgba[] colors)
    {
        Colors = colors;
        Version++;
    }

    public void SetUv0(Vector2[] uv)
    {
        Uv0 = uv;
        Version++;
    }

    public void SetUv1(Vector2[] uv)
    {
        Uv1 = uv;
        Version++;
    }

    public void SetUv2(Vector4[] uv)
    {
        Uv2 = uv;
        Version++;
    }

    public void MarkChanged()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            Vector3 min = Positions[0], max = Positions[0];
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            Bounds = (min, max);
        }
        Version++;
    }
}
