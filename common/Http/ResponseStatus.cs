namespace Brindlecraft.Common.Http;

/// <summary>How an exchange ended, apart from its status code.</summary>
public enum ResponseStatus
{
    None = 0,
    Completed = 1,
    Error = 2,
    TimedOut = 3,
    Aborted = 4,
}
