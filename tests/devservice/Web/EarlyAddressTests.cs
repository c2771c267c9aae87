/*
 * Checks the two-step start of the local service: Begin hands back the base address at once, and
 * its Started task yields the service when it is ready. Requests sent in between must wait and
 * then succeed, and a port in use must make Begin itself fail.
 */
using System.Net;
using System.Net.Sockets;
using Quarn.DevService.Web;

namespace Quarn.DevService.Tests.Web;

/// <summary>A service's address is known before the service is made: calls sent at once are answered once it is.</summary>
public sealed class EarlyAddressTests
{
    [Fact]
    public async Task Calls_sent_before_the_service_is_made_are_answered_when_it_is()
    {
        LocalServiceStart start = LocalService.Begin(new LocalServiceOptions
        {
            DataFolder = ServiceFixture.FixtureData,
            PasswordIterations = Quarn.DevService.Web.Security.PasswordHasher.MinimumIterations,
        });
        // Making the key and the stores takes far longer than handing back the address.
        bool madeAlready = start.Started.IsCompleted;
        // Goes straight to the local address without a proxy; the timeout keeps an unanswered
        // early call from hanging the test.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(20) };
        Task<HttpResponseMessage>[] early = [.. Enumerable.Range(0, 4).Select(_ => http.GetAsync(new Uri(start.BaseUrl + "v1/nonce")))];

        await using LocalService service = await start.Started;
        HttpResponseMessage[] answers = await Task.WhenAll(early);

        // Asserted only now, when the service is held by its await using, so a failure here still
        // shuts it down.
        Assert.False(madeAlready);
        Assert.Equal(start.BaseUrl, service.BaseUrl);
        Assert.All(answers, answer => Assert.Equal(HttpStatusCode.OK, answer.StatusCode));
        Assert.All(answers, answer => answer.Dispose());
    }

    [Fact]
    public async Task A_taken_port_is_refused_at_once_and_a_stopped_service_lets_its_port_go()
    {
        LocalService first = await LocalService.StartAsync(new LocalServiceOptions { DataFolder = ServiceFixture.FixtureData });
        int port = first.Port;

        // Thrown by Begin directly and not through the Started task, so the caller learns of it
        // before using an address.
        var taken = Assert.Throws<IOException>(() => LocalService.Begin(new LocalServiceOptions { DataFolder = ServiceFixture.FixtureData, Port = port }));
        await first.DisposeAsync();

        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), taken.Message, StringComparison.Ordinal);
        using var probe = new TcpClient();
        // A refused connection shows that nothing listens on the port any more.
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
    }
}
