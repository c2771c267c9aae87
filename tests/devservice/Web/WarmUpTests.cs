/*
 * Starts the service with almost no room for open calls, waits for its warm-up to end, then acts
 * as the first outside client with one nonce request and one guest sign-up. An OK answer, guest
 * number 1 and a log free of warm-up lines show that the rehearsal left no trace.
 */
using System.Collections.Concurrent;
using System.Net;
using Quarn.DevService.Web;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Web;

/// <summary>The start's rehearsal of a guest's sign-up leaves no account behind and counts against no limit.</summary>
public sealed class WarmUpTests : IDisposable
{
    private readonly string _state = Directory.CreateTempSubdirectory("quarn-warm-").FullName;

    [Fact]
    public async Task The_rehearsal_keeps_nothing_and_takes_nothing_from_the_address_limits()
    {
        var log = new RecordingLog();
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o =>
        {
            o.StateFolder = _state;
            o.Log = log;
            // With a limit this tight, a rehearsal that counted against it would get the nonce
            // request below refused.
            o.Limits.OpenCalls = new RateLimit(1, 0.001);
        });
        await fixture.Service.WarmedUp;
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });

        using HttpResponseMessage nonce = await http.GetAsync(new Uri(fixture.Service.BaseUrl + "v1/nonce"));
        (long firstGuest, _) = await fixture.GuestAsync();

        Assert.DoesNotContain(log.Lines, line => line.Contains("warm-up", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.OK, nonce.StatusCode);
        Assert.Equal(1, firstGuest);
    }

    public void Dispose() => Directory.Delete(_state, recursive: true);
}
