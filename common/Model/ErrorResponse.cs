namespace Brindlecraft.Common.Model;

/// <summary>The web service's error body: a JSON object with one member "error".</summary>
public sealed class ErrorResponse
{
    public ErrorResponse(string? error)
    {
        Error = error;
    }

    public string? Error { get; }
}
