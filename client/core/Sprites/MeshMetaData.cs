using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Sprites;

/// <summary>The axis-aligned bounds of a mesh's vertices.</summary>
public sealed class MeshMetaData
{
    public MeshMetaData(Mesh mesh)
    {
        (Min, Max) = GetMinMax(mesh);
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    /// <summary>Per-axis minimum and maximum; a mesh without vertices gives (largest float, −largest float).</summary>
    public static (Vector3 Min, Vector3 Max) GetMinMax(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(-float.MaxValue);
        var positions = mesh.Positions;
        for (int i = 0; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return (min, max);
    }
}
