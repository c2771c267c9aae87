using Quarn.Model.Functions;
using Quarn.Model.Interfaces;

namespace Quarn.Model.Simulation.Interpolators;

/// <summary>The height of an entity lifted by a vertical force at any moment. All 0 gives height 0 always.</summary>
public struct ForceInterpolator : ICollisionHeightFunction
{
    private float _startHeight;
    private float _startTime;
    private float _magnitude;
    private float _magnitudeSqrt;
    private float _speed;

    public readonly float GetHeight(float time)
        => Force.GetHeight(time - _startTime, _startHeight, _magnitude, _magnitudeSqrt, _speed);

    public readonly float GetHeight(uint time) => GetHeight(time / 1000f);

    public readonly float GetCollisionHeight(uint time) => GetHeight(time / 1000f);

    /// <summary>A new force from the height reached so far; applied higher up it lifts less, and nothing from height 5.</summary>
    public void Update(byte magnitude, byte speed, uint time)
    {
        float t = time / 1000f;
        float h = GetHeight(t);
        _startHeight = h;
        _startTime = t;
        _magnitude = Force.GetMagnitude(h, magnitude);
        _magnitudeSqrt = MathF.Sqrt(_magnitude);
        _speed = speed / 10f;
    }
}
