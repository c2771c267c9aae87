namespace Quarn.Model.Enums;

/// <summary>Where an attack starts.</summary>
public enum OriginType : int
{
    Entity = 0,
    Target = 1,
    Start = 2,
}
