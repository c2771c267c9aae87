using System.Runtime.InteropServices;

namespace Quarn.Client.Core.Gizmos;

/// <summary>What one aiming preview shows: its kind, how long, how big, how far, how many and at what angle.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct GizmoDefinition(
    GizmoType Type,
    uint Duration,
    float Size,
    float Spread,
    float MinRange,
    float MaxRange,
    int Count,
    float Gap,
    float AngleOffset,
    uint Time,
    uint MoveDuration,
    bool Collides)
{
    /// <summary>No preview: every field 0 except one gizmo that collides.</summary>
    public static readonly GizmoDefinition None = new(GizmoType.None, 0, 0f, 0f, 0f, 0f, 1, 0f, 0f, 0, 0, true);

    /// <summary>A copy turned further by the angle, in radians.</summary>
    public GizmoDefinition WithAddedAngle(float angle) => this with { AngleOffset = AngleOffset + angle };
}
