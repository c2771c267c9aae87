namespace Quarn.Model.Enums;

/// <summary>What the server asks the client to reload; carried by ReloadData.</summary>
public enum ReloadType : int
{
    Data = 0,
    Texture = 1,
    Map = 2,
}
