namespace Quarn.Model.Enums;

/// <summary>Height rule of an attack.</summary>
public enum HeightType : int
{
    Direct = 0,
    Floor = 1,
}
