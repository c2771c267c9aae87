using Ixen.Game.Shared;
using Quarn.Model.Classes;

namespace Quarn.Model.Functions;

/// <summary>Attack paths: the position at time <c>t</c> seconds along the aim direction.</summary>
public static class AttackPosition
{
    public static Vec2 Linear(Vec2 start, Vec2 angleVec, float t, AttackDescriptor attackDescriptor)
        => start + angleVec * (attackDescriptor.Speed * t);

    /// <summary>A sine wave about the aim line whose phase follows the distance travelled.</summary>
    public static Vec2 Sin(Vec2 start, Vec2 angleVec, float t, AttackDescriptor attackDescriptor)
    {
        float x = attackDescriptor.Speed * t;
        float phase = x * attackDescriptor.Frequency * Angle.PI;
        var wave = new Vec2(x, attackDescriptor.Amplitude * (float)Math.Sin(phase));
        return start + wave.RotateOrigin(angleVec);
    }

    /// <summary>A circle through <paramref name="start"/> centred on the midpoint to <paramref name="target"/>, run at linear speed in the positive sense.</summary>
    public static Vec2 Radial(Vec2 start, Vec2 target, Vec2 angleVec, float t, AttackDescriptor attackDescriptor)
    {
        Vec2 half = (target - start) * 0.5f;
        float r = half.Magnitude;
        Vec2 around = Angle.Vec2(attackDescriptor.Speed / r * t + Angle.PI).RotateOrigin(angleVec);
        return start + half + around * r;
    }

    /// <summary>The precomputed Lissajous curve; the descriptor takes no part.</summary>
    public static Vec2 Parametric(Vec2 start, Vec2 angleVec, float t, AttackDescriptor attackDescriptor)
        => start + Functions.Parametric.Vec2(t).RotateOrigin(angleVec);
}
