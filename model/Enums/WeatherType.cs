/*
 * Numbers the weather kinds in one byte; an unset value reads as None.
 */
namespace Quarn.Model.Enums;

/// <summary>Carried by WeatherData.</summary>
public enum WeatherType : byte
{
    None = 0,
    Rain = 1,
    Snow = 2,
    SandStorm = 3,
    Embers = 4,
}
