namespace Ixen.Game.Shared;

public enum NetworkMode
{
    Reliable = 0,
}
