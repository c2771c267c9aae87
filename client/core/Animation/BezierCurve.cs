namespace Quarn.Client.Core.Animation;

/// <summary>A cubic Bezier timing curve from (0, 0) to (1, 1) with inner control points (x1, y1) and (x2, y2).</summary>
public readonly record struct BezierCurve
{
    public BezierCurve(float x1, float y1, float x2, float y2)
    {
        X1 = x1;
        X2 = x2;
        Y1 = y1;
        Y2 = y2;
    }

    public float X1 { get; }

    public float X2 { get; }

    public float Y1 { get; }

    public float Y2 { get; }
}
