namespace Ixen.Game.Shared;

/// <summary>The kit's general error: a misuse of the kit, described by its message.</summary>
public sealed class IxenException : Exception
{
    public IxenException(string message)
        : base(message)
    {
    }

    public IxenException()
    {
    }

    public IxenException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
