namespace Quarn.DevService.Tests.Web;

/// <summary>
/// JSON answers go out with their length, in one piece: a chunked answer costs the caller a second read for its
/// closing chunk, which the character list, asked for often, would pay on every call.
/// </summary>
public sealed class AnswerFramingTests : IAsyncLifetime
{
    private ServiceFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Theory]
    [InlineData("GET /v1/character-slot", true, 200)]
    [InlineData("GET /v1/account", true, 200)]
    [InlineData("GET /v1/character-slot", false, 401)]
    [InlineData("GET /v1/no-such-thing", false, 404)]
    public async Task A_json_answer_carries_its_length_and_is_not_chunked(string call, bool signedIn, int status)
    {
        string token = signedIn ? (await _fixture.GuestAsync()).Token : string.Empty;
        string head = call + " HTTP/1.1\r\nHost: 127.0.0.1\r\n" + (signedIn ? "Token: " + token + "\r\n" : string.Empty) + "Connection: close\r\n\r\n";

        (int answered, string text) = await _fixture.RawAsync(head);

        Assert.Equal(status, answered);
        string[] parts = text.Split("\r\n\r\n", 2);
        string[] headers = parts[0].Split("\r\n");
        Assert.DoesNotContain(headers, h => h.StartsWith("Transfer-Encoding:", StringComparison.OrdinalIgnoreCase));
        string length = Assert.Single(headers, h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(parts[1]), int.Parse(length["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(headers, h => h.StartsWith("Content-Type: application/json", StringComparison.OrdinalIgnoreCase));
        Assert.StartsWith("{", parts[1], StringComparison.Ordinal);
    }
}
