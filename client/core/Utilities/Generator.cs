using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Utilities;

/// <summary>The parameters of the world-generation test scene; the generation itself is not part of the client.</summary>
public sealed class Generator : Behavior
{
    public const int DefaultPointCount = 1000;

    public const float DefaultLandValue = 1f;

    /// <summary>The mesh that shows the result.</summary>
    public MeshRenderer? MeshFilter { get; set; }

    public int PointCount { get; set; } = DefaultPointCount;

    public float LandValue { get; set; } = DefaultLandValue;
}
