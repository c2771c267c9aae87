/*
 * Draws a run of triangles that sample several textures in one draw call, by giving each vertex a
 * slot number that picks the texture unit. ManyTexturesProgram builds a shader for the run's
 * texture count on first use and caches it; DrawTriangles then binds the textures, uploads the
 * slots beside the batch's other data and draws. If a shader cannot be built, DrawEachTexture
 * splits the run into single-texture draws instead. The slot attribute lives in the batch's shared
 * vertex array, so it is switched on only around a draw that reads it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

public sealed unsafe partial class RaylibRenderBackend
{
    // The built-in program with one sampler per unit: each vertex names the unit its triangle samples. Sampling and
    // the colour arithmetic are the built-in fragment stage's, so a quad comes out as it would in a draw of its own.
    private const string ManyTexturesVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexTexCoord2;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragSlot;
        uniform mat4 mvp;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; fragSlot = vertexTexCoord2; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The slot is flat, so a triangle's fragments, helpers included, all take one branch: its derivatives are its own.
    private static string ManyTexturesSource(int units)
    {
        // For three units this writes: below 0.5 take texture0, else below 1.5 take texture1, else
        // texture2. The half steps leave room around the whole slot numbers. At least two units
        // are needed, as one alone would give an else with no if before it; DrawTriangles handles
        // a single texture before it gets here.
        var b = new StringBuilder();
        b.Append("#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nflat in float fragSlot;\nout vec4 finalColor;\nuniform vec4 colDiffuse;\n");
        for (int i = 0; i < units; i++)
        {
            b.Append(CultureInfo.InvariantCulture, $"uniform sampler2D texture{i};\n");
        }
        b.Append("void main()\n{\n    vec4 texelColor;\n");
        for (int i = 0; i < units; i++)
        {
            // The last unit has no test, so texelColor is set on every path.
            if (i == units - 1)
            {
                b.Append(CultureInfo.InvariantCulture, $"    else {{ texelColor = texture(texture{i}, fragTexCoord); }}\n");
            }
            else
            {
                b.Append(CultureInfo.InvariantCulture, $"    {(i == 0 ? "" : "else ")}if (fragSlot < {i}.5) {{ texelColor = texture(texture{i}, fragTexCoord); }}\n");
            }
        }
        b.Append("    finalColor = texelColor*colDiffuse*fragColor;\n}\n");
        return b.ToString();
    }

    // A program per number of textures: a software rasteriser samples every branch, so a run pays for its own count only.
    private readonly ShaderEntry?[] _manyTextures = new ShaderEntry?[IRenderBackend.MaxRunTextures + 1];
    /// <summary>
    /// Set by the first failed build and not cleared here. After that no new count is tried, though
    /// programs already built are still used.
    /// </summary>
    private bool _manyTexturesFailed;
    /// <summary>
    /// Holds one byte per vertex; 0 means there is no buffer.
    /// </summary>
    private uint _batchSlots;

    public void DrawTriangles(ReadOnlySpan<int> textures, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<byte> slots, ReadOnlySpan<ushort> indices)
    {
        if (textures.Length == 1)
        {
            DrawTriangles(textures[0], vertices, indices);
            return;
        }
        // Indices are 16 bits wide, so they can reach 65536 vertices at most. The texture limit
        // matches the length of _manyTextures, which is indexed by the count.
        if (textures.Length == 0 || textures.Length > IRenderBackend.MaxRunTextures || indices.Length < 3 ||
            vertices.Length == 0 || vertices.Length > 65536 || slots.Length < vertices.Length)
        {
            return;
        }
        var s = ManyTexturesProgram(textures.Length);
        if (s == null)
        {
            DrawEachTexture(textures, vertices, slots, indices);
            return;
        }
        EnsureBatch(indices.Length);
        Rlgl.EnableShader(s.Program);
        if (s.MvpLocation >= 0)
        {
            Rlgl.SetUniformMatrix(s.MvpLocation, Matrix4x4.Transpose(_transform));
        }
        if (s.DiffuseLocation >= 0)
        {
            // The shader multiplies by colDiffuse, so white leaves texture and vertex colour as
            // they are.
            var white = Vector4.One;
            Rlgl.SetUniform(s.DiffuseLocation, &white, UniformFloat + 3, 1);
        }
        for (int unit = 0; unit < textures.Length; unit++)
        {
            int t = textures[unit];
            Rlgl.ActiveTextureSlot(unit);
            // Key 0 or an unknown key binds raylib's default white texture, so those triangles
            // show their vertex colours alone.
            Rlgl.EnableTexture(t != 0 && _textures.TryGetValue(t, out var tex) ? tex.Id : Rlgl.GetTextureIdDefault());
        }
        // Later code that binds a texture without choosing a unit would otherwise hit the last one
        // used here.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(_batchVao);
        fixed (Vertex* v = vertices)
        fixed (byte* sl = slots)
        fixed (ushort* i = indices)
        {
            UploadBatch(v, vertices.Length, i, indices.Length);
            // BufferData is given a target, not a buffer, so the slots' buffer must be the bound
            // one. When it returns false, the bytes are written into the storage that is already
            // there; the vertex count serves as the byte count because a slot is one byte.
            Rlgl.EnableVertexBuffer(_batchSlots);
            if (!GlExtras.BufferData(GlArrayBuffer, vertices.Length, sl))
            {
                Rlgl.UpdateVertexBuffer(_batchSlots, sl, vertices.Length, 0);
            }
        }
        Rlgl.EnableVertexAttribute(AttribTexCoord2);
        Rlgl.DrawVertexArrayElements(0, indices.Length, null);
        // The single-texture draws share the array and read no slot.
        Rlgl.DisableVertexAttribute(AttribTexCoord2);
        Rlgl.DisableVertexArray();
        _stats.DrawCalls++;
        _stats.Vertices += vertices.Length;
    }

    /// <summary>Where the program cannot be had: the same triangles, one draw per texture, in their order per texture.</summary>
    private void DrawEachTexture(ReadOnlySpan<int> textures, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<byte> slots, ReadOnlySpan<ushort> indices)
    {
        // Up to 8192 indices, or 16 KB, stay on the stack; a longer run takes an array so as not
        // to exhaust it.
        Span<ushort> own = indices.Length <= 8192 ? stackalloc ushort[indices.Length] : new ushort[indices.Length];
        for (int slot = 0; slot < textures.Length; slot++)
        {
            int n = 0;
            // The first vertex's slot stands for the whole triangle, and one or two indices left
            // over at the end are ignored. With triangles on slots 0, 1, 0, the first pass draws
            // the first and third together and the second pass the middle one.
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                if (slots[indices[k]] == slot)
                {
                    own[n++] = indices[k];
                    own[n++] = indices[k + 1];
                    own[n++] = indices[k + 2];
                }
            }
            if (n > 0)
            {
                DrawTriangles(textures[slot], vertices, own[..n]);
            }
        }
    }

    private ShaderEntry? ManyTexturesProgram(int count)
    {
        if (_manyTextures[count] != null || _manyTexturesFailed)
        {
            return _manyTextures[count];
        }
        int id = CompileShader(ManyTexturesVertex, ManyTexturesSource(count), out string? error);
        // CompileShader files the program in _shaders under an id. Taking it out again leaves this
        // cache as its owner, so FreeManyTextures unloads it.
        if (id == 0 || !_shaders.Remove(id, out var s))
        {
            _manyTexturesFailed = true;
            Console.Error.WriteLine($"warning: the batch's many-texture program failed, runs draw a texture at a time: {error}");
            return null;
        }
        // Uniforms are set on the program in use, so it is enabled first. The program keeps them,
        // which is why tying sampler i to unit i once is enough.
        Rlgl.EnableShader(s.Program);
        for (int unit = 0; unit < count; unit++)
        {
            int loc = RL.GetShaderLocation(s.Shader, "texture" + unit);
            if (loc >= 0)
            {
                Rlgl.SetUniform(loc, &unit, UniformInt, 1);
            }
        }
        _manyTextures[count] = s;
        return s;
    }

    /// <summary>The slots' buffer of the batch's array, its attribute set but left off until a draw of several textures.</summary>
    private void EnsureSlots()
    {
        // The batch's vertex array must be bound when this runs, as the attribute is recorded in
        // whichever array is bound. The size gives one byte to each of 65536 vertices. Normalising
        // is off, so slot 3 reaches the shader as 3.0 and not as 3/255.
        _batchSlots = Rlgl.LoadVertexBuffer(null, 65536, true);
        Rlgl.SetVertexAttribute(AttribTexCoord2, 1, GlUnsignedByte, false, 1, 0);
        Rlgl.DisableVertexAttribute(AttribTexCoord2);
    }

    /// <summary>
    /// Entries are emptied as they are freed, so a second call finds nothing left to unload.
    /// </summary>
    private void FreeManyTextures()
    {
        for (int i = 0; i < _manyTextures.Length; i++)
        {
            if (_manyTextures[i] is { } s)
            {
                RL.UnloadShader(s.Shader);
                _manyTextures[i] = null;
            }
        }
        if (_batchSlots != 0)
        {
            Rlgl.UnloadVertexBuffer(_batchSlots);
            _batchSlots = 0;
        }
    }
}
