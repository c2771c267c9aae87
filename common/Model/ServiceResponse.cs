namespace Brindlecraft.Common.Model;

/// <summary>The outcome of a web-service call: the status code (0 when no HTTP answer came) and the error text.</summary>
public class ServiceResponse
{
    public ServiceResponse(int statusCode)
    {
        StatusCode = statusCode;
    }

    public ServiceResponse(int statusCode, string? error)
    {
        StatusCode = statusCode;
        Error = error;
    }

    /// <summary>The service's own error message, or the transport failure text when <see cref="StatusCode"/> is 0.</summary>
    public string? Error { get; }

    public int StatusCode { get; }

    public bool Successful => (uint)(StatusCode - 200) < 100u;

    /// <summary>An <see cref="ErrorResponse"/> carrying <see cref="Error"/> when there is one, else nothing.</summary>
    public virtual object? Response => Error is not null ? new ErrorResponse(Error) : null;

    public static implicit operator ServiceResponse(int statusCode) => new(statusCode);

    public static implicit operator ServiceResponse((int StatusCode, string? Error) outcome) => new(outcome.StatusCode, outcome.Error);
}

/// <summary>The outcome of a web-service call with its decoded body.</summary>
public class ServiceResponse<T> : ServiceResponse
{
    public ServiceResponse(int statusCode)
        : base(statusCode)
    {
    }

    public ServiceResponse(int statusCode, string? error)
        : base(statusCode, error)
    {
    }

    public ServiceResponse(int statusCode, T? value)
        : base(statusCode)
    {
        Object = value;
    }

    public T? Object { get; }

    public override object? Response => Object is not null ? Object : base.Response;

    public static implicit operator ServiceResponse<T>(int statusCode) => new(statusCode);

    public static implicit operator ServiceResponse<T>((int StatusCode, string? Error) outcome) => new(outcome.StatusCode, outcome.Error);

    public static implicit operator ServiceResponse<T>(T value) => new(200, value);

    public static implicit operator ServiceResponse<T>((int StatusCode, T Value) outcome) => new(outcome.StatusCode, outcome.Value);
}
