/*
 * Keeps each mesh in its own vertex array and buffers under the caller's key, so that drawing an
 * unchanged mesh sends no vertex data. DrawMesh checks the stored version and index count and
 * calls Upload when either differs; Upload finds buffers with enough vertex room, fills in missing
 * channels and writes the streams. ReleaseMesh puts buffers on a short spare list, from which
 * Upload serves later meshes before it makes new ones. The scratch arrays are shared by all
 * uploads and hold nothing of value between them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quarn.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

// Meshes kept in device buffers and uploaded again only when their version changes.
public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>
    /// The caller must pass a different version whenever stream contents change, as only the
    /// version and the index count are compared. Texture and tint go to Prepare, so they can change
    /// from draw to draw without an upload.
    /// </summary>
    public void DrawMesh(int meshKey, int version, int texture, Rgba tint, in MeshStreams mesh)
    {
        int n = mesh.Positions.Length;
        // Indices are stored in 16 bits, hence the limit of 65536 vertices. Less than one triangle
        // draws nothing and uploads nothing.
        if (n == 0 || n > 65536 || mesh.Indices.Length < 3)
        {
            return;
        }
        if (!_meshes.TryGetValue(meshKey, out var b) || b.Version != version || b.IndexCount != mesh.Indices.Length)
        {
            b = Upload(meshKey, b, version, mesh);
        }
        Prepare(texture, tint);
        Rlgl.EnableVertexArray(b.Vao);
        // The stored count is used because the buffers may have room for more indices than the
        // mesh has.
        Rlgl.DrawVertexArrayElements(0, b.IndexCount, null);
        Rlgl.DisableVertexArray();
        _stats.DrawCalls++;
        _stats.Vertices += n;
    }

    private MeshBuffers Upload(int key, MeshBuffers? b, int version, in MeshStreams mesh)
    {
        int n = mesh.Positions.Length, ni = mesh.Indices.Length;
        // Buffers cannot grow in place, so a pair that is too small is freed and the key gets
        // another below.
        if (b != null && (b.VertexCapacity < n || b.IndexCapacity < ni))
        {
            Free(b);
            b = null;
        }
        if (b == null)
        {
            // Buffers a released mesh left behind, or new ones with room to spare for a mesh that grows a little.
            b = TakeSpare(n, ni) ?? NewBuffers(RoomFor(n), RoomFor(ni));
            _meshes[key] = b;
        }
        // Uv0 and Uv1 are padded in the same scratch array, so Uv0 must be on the device before
        // Uv1 is padded further down; joining the two steps would send Uv1 twice.
        var uv0 = Pad(mesh.Uv0, n, ref _scratch2);
        fixed (Vector3* p = mesh.Positions)
        fixed (Vector2* u0 = uv0)
        {
            Rlgl.EnableVertexArray(b.Vao);
            Rlgl.UpdateVertexBuffer(b.Positions, p, n * sizeof(Vector3), 0);
            Rlgl.UpdateVertexBuffer(b.Uv0, u0, n * sizeof(Vector2), 0);
        }
        var colors = mesh.Colors;
        // Vertices without a colour get white, which leaves texture and tint unchanged. With 4
        // vertices and 1 colour, the last three are filled.
        if (colors.Length < n)
        {
            if (_scratchColors.Length < n)
            {
                _scratchColors = new Rgba[n];
            }
            colors.CopyTo(_scratchColors);
            _scratchColors.AsSpan(colors.Length, n - colors.Length).Fill(Rgba.White);
            colors = _scratchColors.AsSpan(0, n);
        }
        var uv1 = Pad(mesh.Uv1, n, ref _scratch2);
        fixed (Rgba* c = colors)
        fixed (Vector2* u1 = uv1)
        {
            Rlgl.UpdateVertexBuffer(b.Colors, c, n * 4, 0);
            Rlgl.UpdateVertexBuffer(b.Uv1, u1, n * sizeof(Vector2), 0);
        }
        var uv2 = mesh.Uv2;
        if (uv2.Length < n)
        {
            if (_scratch4.Length < n)
            {
                _scratch4 = new Vector4[n];
            }
            uv2.CopyTo(_scratch4);
            // The scratch array still holds an earlier mesh's values, so the part past the given
            // data must be cleared.
            _scratch4.AsSpan(uv2.Length, n - uv2.Length).Clear();
            uv2 = _scratch4.AsSpan(0, n);
        }
        if (_scratchIndices.Length < ni)
        {
            _scratchIndices = new ushort[ni];
        }
        for (int i = 0; i < ni; i++)
        {
            int x = mesh.Indices[i];
            // An index outside 0 to n - 1 is replaced by 0, so the device does not read past the
            // mesh's vertices. The cast to uint turns a negative index into a huge number, and one
            // comparison covers both ends: with n = 4, 3 stays, while 7 and -1 become 0.
            _scratchIndices[i] = (ushort)((uint)x < (uint)n ? x : 0);
        }
        fixed (Vector4* u2 = uv2)
        fixed (ushort* idx = _scratchIndices)
        {
            Rlgl.UpdateVertexBuffer(b.Uv2, u2, n * sizeof(Vector4), 0);
            Rlgl.UpdateVertexBufferElements(b.Indices, idx, ni * sizeof(ushort), 0);
        }
        // Unbound only after the index upload, because the element buffer binding belongs to the
        // vertex array.
        Rlgl.DisableVertexArray();
        b.Version = version;
        b.IndexCount = ni;
        _stats.MeshUploads++;
        return b;
    }

    /// <summary>
    /// Bounds the device memory held by released meshes; beyond this count ReleaseMesh frees
    /// buffers at once.
    /// </summary>
    private const int SpareMeshBuffers = 16;

    /// <summary>Meshes whose buffers the device keeps, and spare buffers kept for the next new mesh.</summary>
    public (int Meshes, int Spare) LiveMeshBuffers => (_meshes.Count, _spareMeshes.Count);

    /// <summary>
    /// 10 gives 64 and 100 gives 128. The vertex count cannot be above 65536, since DrawMesh turns
    /// such meshes away.
    /// </summary>
    private static int RoomFor(int count) => Math.Min(65536, count <= 64 ? 64 : (int)BitOperations.RoundUpToPowerOf2((uint)count));

    private static MeshBuffers NewBuffers(int vertices, int indices)
    {
        var b = new MeshBuffers { Vao = Rlgl.LoadVertexArray(), VertexCapacity = vertices, IndexCapacity = indices };
        // The array must stay bound until the index buffer is made, as it records both the
        // attributes and the element buffer. Null data reserves storage without filling it.
        // Colours are normalised, so a byte of 255 reads as 1.0.
        Rlgl.EnableVertexArray(b.Vao);
        b.Positions = Attribute(AttribPosition, 3, GlFloat, false, null, vertices * sizeof(Vector3));
        b.Uv0 = Attribute(AttribTexCoord, 2, GlFloat, false, null, vertices * sizeof(Vector2));
        b.Colors = Attribute(AttribColor, 4, GlUnsignedByte, true, null, vertices * 4);
        b.Uv1 = Attribute(AttribTexCoord2, 2, GlFloat, false, null, vertices * sizeof(Vector2));
        b.Uv2 = Attribute(AttribTangent, 4, GlFloat, false, null, vertices * sizeof(Vector4));
        b.Indices = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return b;
    }

    // The smallest spare that holds the mesh, or none.
    private MeshBuffers? TakeSpare(int vertices, int indices)
    {
        int best = -1;
        for (int i = 0; i < _spareMeshes.Count; i++)
        {
            var s = _spareMeshes[i];
            // Both capacities must suffice, but only the vertex capacity ranks the candidates. For
            // 100 vertices, spares of 64, 256 and 128 give the 128, if its index room is enough.
            if (s.VertexCapacity >= vertices && s.IndexCapacity >= indices && (best < 0 || s.VertexCapacity < _spareMeshes[best].VertexCapacity))
            {
                best = i;
            }
        }
        if (best < 0)
        {
            return null;
        }
        var taken = _spareMeshes[best];
        // Taken off the list so that two meshes cannot share the same buffers.
        _spareMeshes.RemoveAt(best);
        return taken;
    }

    private static uint Attribute(uint index, int size, int type, bool normalized, void* data, int bytes)
    {
        // The new buffer is left bound, and the attribute set next refers to it. A stride of 0
        // means the values are tightly packed.
        uint id = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(index, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(index);
        return id;
    }

    /// <summary>
    /// The result is a view of the channel itself or of the scratch array, so it holds only until
    /// that array is used again. With n = 4 and two coordinates given, the last two become zero.
    /// </summary>
    private static ReadOnlySpan<Vector2> Pad(ReadOnlySpan<Vector2> channel, int n, ref Vector2[] scratch)
    {
        if (channel.Length >= n)
        {
            return channel[..n];
        }
        if (scratch.Length < n)
        {
            scratch = new Vector2[n];
        }
        channel.CopyTo(scratch);
        scratch.AsSpan(channel.Length, n - channel.Length).Clear();
        return scratch.AsSpan(0, n);
    }

    private static void Free(MeshBuffers b)
    {
        Rlgl.UnloadVertexArray(b.Vao);
        // Deleting a vertex array does not delete its buffers, so they are unloaded one by one.
        Rlgl.UnloadVertexBuffer(b.Positions);
        Rlgl.UnloadVertexBuffer(b.Uv0);
        Rlgl.UnloadVertexBuffer(b.Colors);
        Rlgl.UnloadVertexBuffer(b.Uv1);
        Rlgl.UnloadVertexBuffer(b.Uv2);
        Rlgl.UnloadVertexBuffer(b.Indices);
    }

    public void ReleaseMesh(int meshKey)
    {
        if (_meshes.Remove(meshKey, out var b))
        {
            // A view that pans releases merged runs and makes new ones all the time: their buffers are kept for those.
            if (_spareMeshes.Count < SpareMeshBuffers)
            {
                // The contents no longer belong to a mesh; Upload sets a real version when the
                // buffers are taken again.
                b.Version = -1;
                _spareMeshes.Add(b);
            }
            else
            {
                Free(b);
            }
        }
    }
}
