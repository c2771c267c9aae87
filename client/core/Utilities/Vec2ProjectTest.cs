using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Utilities;

/// <summary>
/// A visual test of the kit's 2D projection: D sits at C's projection onto the line A–B, and C turns red within one
/// unit of the segment A–B, green outside.
/// </summary>
public sealed class Vec2ProjectTest : Behavior
{
    public static readonly Rgba Near = new(255, 0, 0, 255);

    public static readonly Rgba Far = new(0, 255, 0, 255);

    public SceneObject? A { get; set; }

    public SceneObject? B { get; set; }

    public SceneObject? C { get; set; }

    public SceneObject? D { get; set; }

    public SpriteRenderer? CRenderer { get; set; }

    protected override void OnLateUpdate()
    {
        if (A == null || B == null || C == null)
        {
            return;
        }
        var a = Flat(A.WorldPosition);
        var b = Flat(B.WorldPosition);
        var c = Flat(C.WorldPosition);
        var (foot, distance) = Measure(a, b, c);
        if (D != null)
        {
            D.WorldPosition = new Vector3(foot.X, foot.Y, 0f);
        }
        if (CRenderer != null)
        {
            CRenderer.Color = distance.SqrMagnitude <= 1f ? Near : Far;
        }
    }

    /// <summary>
    /// The foot of C on the line A–B and the vector from the segment's nearest point to C. Where along the segment
    /// the foot lies is measured along the whole of A–B, so a segment with both ends at one x is measured too; when
    /// A and B coincide the segment is the point A.
    /// </summary>
    public static (Vec2 Foot, Vec2 Distance) Measure(Vec2 a, Vec2 b, Vec2 c)
    {
        var ab = b - a;
        if (ab.SqrMagnitude == 0f)
        {
            return (a, c - a);
        }
        var p = (c - a).Project(ab);
        float t = p.Dot(ab) / ab.SqrMagnitude;
        var distance = t <= 0f ? c - a : t >= 1f ? c - b : c - (a + p);
        return (a + p, distance);
    }

    private static Vec2 Flat(Vector3 v) => new(v.X, v.Y);
}
