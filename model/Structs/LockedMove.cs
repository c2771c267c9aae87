using Ixen.Game.Shared;

namespace Quarn.Model.Structs;

/// <summary>A forced straight move (a dash, a knockback) that the controlled entity follows over time.</summary>
public readonly struct LockedMove
{
    public LockedMove(
        Vec2 coordinates, uint time, Vec2 targetVector, uint duration, int priority, float moveProgress, bool collides)
    {
        Coordinates = coordinates;
        Time = time;
        TargetVector = targetVector;
        Duration = duration;
        Priority = priority;
        MoveProgress = moveProgress;
        Collides = collides;
    }

    /// <summary>Position at the start.</summary>
    public Vec2 Coordinates { get; }

    /// <summary>Simulation time at the start, in milliseconds.</summary>
    public uint Time { get; }

    /// <summary>The whole displacement of a complete move.</summary>
    public Vec2 TargetVector { get; }

    /// <summary>Milliseconds the complete move takes.</summary>
    public uint Duration { get; }

    public int Priority { get; }

    /// <summary>The share of <see cref="TargetVector"/> at which the move stops (less than 1 when a wall cuts it short).</summary>
    public float MoveProgress { get; }

    /// <summary>True when obstacles stop the move; false when it passes over them.</summary>
    public bool Collides { get; }

    public uint EndTime => unchecked(Time + Duration);

    public Vec2 EndCoordinates => GetCoordinates(EndTime);

    /// <summary>
    /// The position at <paramref name="time"/>. The elapsed time is an unsigned difference, so a time before the start
    /// gives the stopping point too. A move without duration is at its stopping point at once (0 / 0 has no answer).
    /// </summary>
    public Vec2 GetCoordinates(uint time)
    {
        uint elapsed = unchecked(time - Time);
        float share = Duration == 0 ? MoveProgress : MathF.Min(MoveProgress, (float)elapsed / Duration);
        return Coordinates + (TargetVector * share);
    }

    /// <summary>Time ≤ <paramref name="time"/> &lt; Time + Duration, as unsigned numbers.</summary>
    public bool Within(uint time) => Time <= time && time < unchecked(Time + Duration);
}
