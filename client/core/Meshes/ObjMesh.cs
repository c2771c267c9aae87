/*
 * Turns OBJ text into a Mesh in one pass over its lines, with all state local to the call of
 * Parse. The "v" and "vt" lines fill lists that faces refer to, so they must come before the first
 * face that uses them. Corner makes each pair of references into one output vertex, and Index and
 * Number check the tokens. The Mesh is built only after the last line, so a fault leaves nothing
 * half made.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Meshes;

/// <summary>
/// Reads the shipped unit meshes from Wavefront OBJ text: positions, texture coordinates and faces (polygons are
/// split into fans). Normals, groups and materials are ignored. Faults throw <see cref="InvalidDataException"/>.
/// </summary>
public static class ObjMesh
{
    /// <summary>More corners than any shipped mesh needs; a larger file is refused rather than read.</summary>
    public const int MaxVertices = 65536;

    public static Mesh Parse(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(name);
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        // Keyed by the pair because a mesh vertex holds one position and one coordinate: "1/1" and
        // "1/2" share a position but become two vertices, while a repeated "1/1" gives the same
        // index.
        var corners = new Dictionary<(int V, int T), int>();
        var outPositions = new List<Vector3>();
        var outUvs = new List<Vector2>();
        var indices = new List<int>();
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            // Also drops the "\r" left by splitting text with Windows line ends.
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(Number(parts, 1, lineNumber), Number(parts, 2, lineNumber), Number(parts, 3, lineNumber)));
                    break;
                case "vt":
                    uvs.Add(new Vector2(Number(parts, 1, lineNumber), Number(parts, 2, lineNumber)));
                    break;
                case "f":
                    if (parts.Length < 4)
                    {
                        throw Fault(lineNumber, "a face needs three corners");
                    }
                    int first = Corner(parts[1], lineNumber);
                    int previous = Corner(parts[2], lineNumber);
                    // Corners a, b, c, d give the triangles (a, b, c) and (a, c, d), keeping the
                    // face's winding. A fan from the first corner suits convex faces only.
                    for (int i = 3; i < parts.Length; i++)
                    {
                        int current = Corner(parts[i], lineNumber);
                        indices.Add(first);
                        indices.Add(previous);
                        indices.Add(current);
                        previous = current;
                    }
                    break;
                default:
                    // Normals, object names, groups, smoothing and materials play no part in a unit mesh.
                    break;
            }
        }
        if (indices.Count == 0)
        {
            throw new InvalidDataException("the mesh has no faces");
        }
        var mesh = new Mesh { Name = name };
        mesh.SetPositions([.. outPositions]);
        mesh.SetUv0([.. outUvs]);
        mesh.SetIndices([.. indices]);
        return mesh;

        int Corner(string token, int at)
        {
            string[] refs = token.Split('/');
            int v = Index(refs[0], positions.Count, at);
            // No real index is negative, so -1 marks "no coordinate"; such a vertex still gets a
            // zero entry in outUvs, which keeps both lists the same length.
            int t = refs.Length > 1 && refs[1].Length > 0 ? Index(refs[1], uvs.Count, at) : -1;
            if (corners.TryGetValue((v, t), out int existing))
            {
                return existing;
            }
            // Checked after the lookup, so a mesh at the limit may still reuse its vertices; only
            // a new one is refused.
            if (outPositions.Count >= MaxVertices)
            {
                throw Fault(at, "the mesh has too many corners");
            }
            int index = outPositions.Count;
            corners.Add((v, t), index);
            outPositions.Add(positions[v]);
            outUvs.Add(t >= 0 ? uvs[t] : Vector2.Zero);
            return index;
        }
    }

    // OBJ indices count from 1, or from the end when negative.
    private static int Index(string token, int count, int line)
    {
        if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) || i == 0)
        {
            throw Fault(line, "a face refers to '" + token + "'");
        }
        // With four entries read so far, "1" gives 0, "-1" gives 3, and "5" or "-5" is refused.
        // The count is taken at the face's own line.
        int index = i > 0 ? i - 1 : count + i;
        return index >= 0 && index < count ? index : throw Fault(line, "a face refers to a corner that is not defined");
    }

    private static float Number(string[] parts, int at, int line)
    {
        // The finite check is needed because "NaN" and infinities parse successfully.
        if (at >= parts.Length || !float.TryParse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw Fault(line, "needs a number");
        }
        return v;
    }

    private static InvalidDataException Fault(int line, string message) =>
        new(string.Concat("line ", line.ToString(CultureInfo.InvariantCulture), ": ", message));
}
