using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Brindlecraft.Common.Http.Abstract;

namespace Brindlecraft.Common.Http;

// Reading an answer: its body held to the size cap, its text decoded by its charset, its headers copied.
public sealed partial class ServiceHttpClient
{
    private async Task ReadAnswerAsync(ServiceHttpResponse response, HttpResponseMessage answer, CancellationToken token)
    {
        HttpContent content = answer.Content;
        long cap = _options.MaxResponseLength;
        if (content.Headers.ContentLength is long declared && declared > cap)
        {
            throw TooLong(declared, cap);
        }

        byte[] bytes;
        using (Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false))
        {
            bytes = await ReadBoundedAsync(stream, content.Headers.ContentLength, cap, token).ConfigureAwait(false);
        }

        int status = (int)answer.StatusCode;
        bool success = status is >= 200 and <= 299;
        response.StatusCode = status;
        response.IsSuccessful = success;
        response.RawBytes = bytes;
        response.Content = Decode(bytes, content.Headers.ContentType?.CharSet);
        response.ResponseStatus = success || status == 404 ? ResponseStatus.Completed : ResponseStatus.Error;
        response.ErrorException = success
            ? null
            : new HttpRequestException(string.Format(CultureInfo.InvariantCulture, "Request failed with status code {0}", StatusName(status)), null, answer.StatusCode);
        response.ContentType = content.Headers.ContentType?.MediaType;
        response.ContentLength = content.Headers.ContentLength;
        response.ContentEncoding = [.. content.Headers.ContentEncoding];
        response.Headers = Pairs(answer.Headers);
        response.ContentHeaders = Pairs(content.Headers);
        response.ResponseUri = answer.RequestMessage?.RequestUri;
        response.Cookies = response.ResponseUri is { } uri ? _cookies.GetCookies(uri) : null;
        response.Server = answer.Headers.Server.Count > 0 ? answer.Headers.Server.ToString() : null;
        response.StatusDescription = answer.ReasonPhrase;
    }

    /// <summary>
    /// Reads a body of at most <paramref name="cap"/> bytes. A declared length sizes the buffer once; a body without
    /// one is held in pieces of at most <see cref="ReadChunk"/> bytes each, so a body refused at the cap never cost
    /// more than the cap and one piece, and an accepted one its size twice.
    /// </summary>
    internal static async Task<byte[]> ReadBoundedAsync(Stream stream, long? declared, long cap, CancellationToken token)
    {
        if (declared is long length && length <= cap)
        {
            byte[] exact = new byte[length];
            int filled = await stream.ReadAtLeastAsync(exact, exact.Length, throwOnEndOfStream: false, token).ConfigureAwait(false);
            if (filled < exact.Length)
            {
                throw new EndOfStreamException(string.Format(CultureInfo.InvariantCulture, "The response body ended after {0} of its {1} bytes", filled, length));
            }

            // The platform stops at the declared length; anything more would be another answer's bytes.
            return exact;
        }

        var pieces = new List<byte[]>();
        long total = 0;
        while (true)
        {
            byte[] piece = new byte[ReadChunk];
            int read = await stream.ReadAtLeastAsync(piece, piece.Length, throwOnEndOfStream: false, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            total += read;
            if (total > cap)
            {
                throw TooLong(total, cap);
            }

            pieces.Add(piece);
            if (read < piece.Length)
            {
                break;
            }
        }

        byte[] bytes = new byte[total];
        long offset = 0;
        foreach (byte[] piece in pieces)
        {
            int count = (int)Math.Min(piece.Length, total - offset);
            piece.AsSpan(0, count).CopyTo(bytes.AsSpan((int)offset));
            offset += count;
        }

        return bytes;
    }

    private static InvalidDataException TooLong(long length, long cap) =>
        new(string.Format(CultureInfo.InvariantCulture, "The response body of {0} bytes or more exceeds the limit of {1} bytes", length, cap));

    private static void SetFailure(ServiceHttpResponse response, Exception failure, Exchange exchange)
    {
        response.StatusCode = 0;
        response.IsSuccessful = false;
        response.Content = null;
        response.RawBytes = null;
        response.ContentType = null;
        response.ErrorException = failure;
        response.ErrorMessage = failure.Message;
        response.ResponseStatus = failure is OperationCanceledException
            ? exchange.TimedOut || failure.Message.Contains("HttpClient.Timeout", StringComparison.Ordinal)
                ? ResponseStatus.TimedOut
                : ResponseStatus.Aborted
            : ResponseStatus.Error;
    }

    private string Decode(byte[] bytes, string? charset)
    {
        Encoding encoding = _options.Encoding;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                encoding = Encoding.Default;
            }
        }

        int skip = 0;
        ReadOnlySpan<byte> head = bytes;
        if (head.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            (encoding, skip) = (Encoding.UTF8, 3);
        }
        else if (head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0x00, 0x00]))
        {
            (encoding, skip) = (Encoding.UTF32, 4);
        }
        else if (head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            (encoding, skip) = (Encoding.Unicode, 2);
        }
        else if (head.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            (encoding, skip) = (Encoding.BigEndianUnicode, 2);
        }

        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    private static HeaderParameter[] Pairs(HttpHeaders headers)
    {
        var pairs = new List<HeaderParameter>();
        foreach (KeyValuePair<string, IEnumerable<string>> header in headers)
        {
            foreach (string value in header.Value)
            {
                pairs.Add(new HeaderParameter(header.Key, value));
            }
        }

        return [.. pairs];
    }
}
