using Ixen.Game.Shared;
using Quarn.Model.Functions;

namespace Quarn.Model.Simulation.Interpolators;

/// <summary>Where an entity is between two position reports of the server. A plain value.</summary>
public struct PositionInterpolator
{
    private const float SnapDistanceSqr = 1600f;

    private bool _started;
    private Vec2 _startPosition;
    private float _startTime;
    private Vec2 _targetPosition;
    private bool _stopping;

    /// <summary>The position at <paramref name="time"/> seconds; (0, 0) before any position was set.</summary>
    public readonly Vec2 GetCoordinates(float time)
        => _started ? Movement.InterpolatePosition(_startPosition, _startTime, _targetPosition, time, _stopping) : _startPosition;

    public readonly Vec2 GetCoordinates(uint time) => GetCoordinates(time / 1000f);

    /// <summary>The entity stands at <paramref name="coordinates"/> from <paramref name="time"/> ms on.</summary>
    public void Goto(Vec2 coordinates, uint time)
    {
        _startPosition = coordinates;
        _targetPosition = coordinates;
        _stopping = true;
        _startTime = time / 1000f;
        _started = true;
    }

    /// <summary>
    /// A position report: the motion continues from where the entity is drawn now, unless the report is more than
    /// 40 tiles away, when the entity jumps there.
    /// </summary>
    public void Update(Vec2 coordinates, bool stopped, uint time)
    {
        float t = time / 1000f;
        if (_started)
        {
            Vec2 current = GetCoordinates(t);
            _startPosition = (coordinates - current).SqrMagnitude > SnapDistanceSqr ? coordinates : current;
        }
        else
        {
            _startPosition = coordinates;
        }
        _targetPosition = coordinates;
        _startTime = t;
        _stopping = stopped;
        _started = true;
    }
}
