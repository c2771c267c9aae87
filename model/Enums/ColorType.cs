namespace Quarn.Model.Enums;

/// <summary>Named colour of an effect (EffectData, EffectTargetedData) and of a blessing.</summary>
public enum ColorType : byte
{
    White = 0,
    Black = 1,
    Red = 2,
    Yellow = 3,
    Blue = 4,
    Green = 5,
    Orange = 6,
    Purple = 7,
}
