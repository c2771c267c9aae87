namespace Quarn.Model.Files.Animation;

/// <summary>A part drawn on an animation frame.</summary>
public enum AnimationComponentType : int
{
    Body = 0,
    Head = 1,
    Weapon = 2,
    Boot = 3,
    Portrait = 4,
    None = 5,
}
