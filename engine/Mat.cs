using System.Numerics;

namespace Quarn.Engine;

/// <summary>
/// Matrix helpers. Object matrices use the framework's row-vector convention (<c>Vector3.Transform</c>).
/// Projection matrices are given the way they are usually written, entry (r, c) in row r and column c,
/// multiplying a column vector: entry (r, c) is stored in <c>M{r+1}{c+1}</c>.
/// </summary>
public static class Mat
{
    /// <summary>The standard orthographic projection (column-vector form).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var m = default(Matrix4x4);
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = -2f / (far - near);
        m.M14 = -(right + left) / (right - left);
        m.M24 = -(top + bottom) / (top - bottom);
        m.M34 = -(far + near) / (far - near);
        m.M44 = 1f;
        return m;
    }

    /// <summary>Applies a column-vector projection to a point.</summary>
    public static Vector4 Project(in Matrix4x4 p, Vector4 v) => new(
        (p.M11 * v.X) + (p.M12 * v.Y) + (p.M13 * v.Z) + (p.M14 * v.W),
        (p.M21 * v.X) + (p.M22 * v.Y) + (p.M23 * v.Z) + (p.M24 * v.W),
        (p.M31 * v.X) + (p.M32 * v.Y) + (p.M33 * v.Z) + (p.M34 * v.W),
        (p.M41 * v.X) + (p.M42 * v.Y) + (p.M43 * v.Z) + (p.M44 * v.W));

    /// <summary>Rotation from Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float ToRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRad, degrees.X * ToRad, degrees.Z * ToRad);
    }
}
