using System.Text.Json;
using Brindlecraft.Common.Http;
using Microsoft.AspNetCore.Http;

namespace Quarn.DevService.Web.Http;

/// <summary>Reads request bodies and writes answers with the client's JSON rules and error bodies.</summary>
internal static class Wire
{
    /// <summary>Bodies over this are refused with 413.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    public static JsonSerializerOptions Json => JsonBodySerializer.Options;

    public static IResult Error(int status, string text) => new JsonAnswer(JsonSerializer.SerializeToUtf8Bytes(new ErrorBody(text), Json), status);

    /// <summary>An error answer that tells the caller when to ask again (429, 503).</summary>
    public static IResult Refused(int status, TimeSpan retryAfter, string text) => new RetryLater(Error(status, text), retryAfter);

    public static IResult Ok<T>(T value) => new JsonAnswer(JsonSerializer.SerializeToUtf8Bytes(value, Json), StatusCodes.Status200OK);

    public static IResult Ok() => Results.Ok();

    /// <summary>
    /// The body as a record, or the answer that refuses it: 413 when too large, 400 with the reason
    /// when it is empty or not JSON of the record's shape.
    /// </summary>
    public static async Task<(T? Value, IResult? Refusal)> ReadAsync<T>(HttpRequest request)
        where T : class
    {
        if (request.ContentLength > MaxBodyBytes)
        {
            return (null, TooLarge());
        }

        byte[] body;
        try
        {
            body = await ReadLimitedAsync(request.Body, request.HttpContext.RequestAborted).ConfigureAwait(false);
        }
        catch (BodyTooLargeException)
        {
            return (null, TooLarge());
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge());
        }

        if (body.Length == 0)
        {
            return (null, Error(StatusCodes.Status400BadRequest, "The request needs a JSON body."));
        }

        try
        {
            T? value = JsonSerializer.Deserialize<T>(body, Json);
            return value is null
                ? (null, Error(StatusCodes.Status400BadRequest, "The request body must be a JSON object."))
                : (value, null);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" (line {line + 1}, position {e.BytePositionInLine + 1})" : string.Empty;
            return (null, Error(StatusCodes.Status400BadRequest, "The request body is not valid JSON" + where + "."));
        }
    }

    public static IResult TooLarge() => Error(StatusCodes.Status413PayloadTooLarge, "The request body is larger than 1 MiB.");

    private static async Task<byte[]> ReadLimitedAsync(Stream body, CancellationToken cancellation)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes)
            {
                throw new BodyTooLargeException();
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private sealed record ErrorBody(string Error);

    /// <summary>
    /// A JSON body written whole, with its length: one write, where a body serialized into the stream goes out
    /// chunked and its closing chunk in a write of its own.
    /// </summary>
    private sealed class JsonAnswer(byte[] body, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            HttpResponse response = httpContext.Response;
            response.StatusCode = status;
            response.ContentType = "application/json";
            response.ContentLength = body.Length;
            return response.Body.WriteAsync(body, 0, body.Length, httpContext.RequestAborted);
        }
    }

    private sealed class RetryLater(IResult inner, TimeSpan after) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.Headers.RetryAfter = ((long)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return inner.ExecuteAsync(httpContext);
        }
    }

    private sealed class BodyTooLargeException : Exception
    {
    }
}
