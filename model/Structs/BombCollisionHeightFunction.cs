using Quarn.Model.Interfaces;

namespace Quarn.Model.Structs;

/// <summary>A thrown bomb, or a jump over obstacles: on the ground only at its start and at start + delay.</summary>
public struct BombCollisionHeightFunction : ICollisionHeightFunction
{
    public BombCollisionHeightFunction(uint startTime, uint delay)
    {
        StartTime = startTime;
        Delay = delay;
    }

    public uint StartTime { get; set; }

    public uint Delay { get; set; }

    public readonly float GetCollisionHeight(uint time)
    {
        uint elapsed = unchecked(time - StartTime);
        return elapsed == 0 || elapsed == Delay ? 0f : 1f;
    }
}
