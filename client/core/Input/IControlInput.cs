namespace Quarn.Client.Core.Input;

/// <summary>
/// One source of steering or aiming: the movement and attack managers read this record and never a device.
/// </summary>
public interface IControlInput
{
    /// <summary>The source produces input and its object is shown.</summary>
    bool FullActive => Active && ActiveInHeirarchy;

    /// <summary>The source produces input this frame.</summary>
    bool Active { get; }

    /// <summary>The object that carries the source is shown, together with all its parents.</summary>
    bool ActiveInHeirarchy { get; }

    /// <summary>The player aims by hand, so no target is picked automatically.</summary>
    bool Aiming { get; }

    /// <summary>Direction in radians in [0, 2π), counter-clockwise from +x with +y up.</summary>
    float Angle { get; }

    /// <summary>Strength in [0, 1].</summary>
    float Magnitude { get; }
}

/// <summary>The one way every input turns a direction into an angle.</summary>
public static class ControlAngles
{
    /// <summary>2π in single precision.</summary>
    public const float FullTurn = 6.2831855f;

    /// <summary>The angle of (x, y) in [0, 2π); 0 for the zero vector.</summary>
    public static float Normalize(float x, float y)
    {
        float a = MathF.Atan2(y, x);
        return a < 0f ? a + FullTurn : a;
    }
}
