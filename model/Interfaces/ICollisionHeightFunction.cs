namespace Quarn.Model.Interfaces;

/// <summary>
/// How high a moving thing is at a time: above 0 it is in the air and passes over obstacles, at 0 it is on the
/// ground. The wall-collision scan asks it for each step.
/// </summary>
public interface ICollisionHeightFunction
{
    float GetCollisionHeight(uint time);
}
