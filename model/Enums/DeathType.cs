namespace Quarn.Model.Enums;

/// <summary>What a death means for the character; carried by DeathData, the death modifier and web-service character records.</summary>
public enum DeathType : byte
{
    None = 0,
    Continuable = 1,
    ThreadEnd = 2,
    LoseItems = 3,
}
