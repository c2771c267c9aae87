namespace Ixen.Game.Shared;

/// <summary>How the kit carries its frames; one mode, an ordered and reliable stream, for now.</summary>
public enum NetworkMode
{
    Reliable = 0,
}
