/*
 * Drives a running service past its rate limits and its password queue, and checks the exact
 * answers, waiting times and log lines. Three tests start a service through StartAsync, which
 * hands it this instance's clock, log and state folder; the tests move that clock with Advance, so
 * refills can be counted to the single call. The remaining test puts bare requests to
 * LocalService.LimitOf with no service running. Statuses writes raw HTTP so that a test can choose
 * the address it calls from. Each service stops at the end of its test, before Dispose deletes the
 * folder under it.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quarn.DevService.Web;
using Quarn.DevService.Web.Store;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Web;

/// <summary>Floods of calls without an account are cut off per address, told when to come back, and summed up in the log.</summary>
public sealed class FloodTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so folder, clock and log start fresh and no
    /// test sees another's counts.
    /// </summary>
    private readonly string _state = Directory.CreateTempSubdirectory("quarn-flood-").FullName;
    private readonly ServiceClock _clock = new();
    private readonly RecordingLog _log = new();

    [Fact]
    public async Task A_sign_up_flood_is_answered_429_with_retry_after_the_log_gets_one_line_and_the_database_log_stays_bounded()
    {
        // A burst of 20 with half a call coming back per second: the next call is allowed after 1
        // / 0.5 = 2 seconds, which is the Retry-After value expected below.
        await using ServiceFixture fixture = await StartAsync(limits => limits.SignUps = new RateLimit(20, 0.5));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 8, UseProxy = false });
        var account = new Uri(fixture.Service.BaseUrl + "v1/account");

        // The exact split of 20 and 180 needs the service's clock to stand still during the flood;
        // two seconds passing would let a 21st call through.
        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => http.PostAsync(account, null)));
        int created = answers.Count(a => a.StatusCode == HttpStatusCode.OK);
        HttpResponseMessage[] refused = [.. answers.Where(a => a.StatusCode == HttpStatusCode.TooManyRequests)];
        // Two seconds at 0.5 per second give back exactly one call, which the next post spends.
        _clock.Advance(TimeSpan.FromSeconds(2));
        using HttpResponseMessage afterWaiting = await http.PostAsync(account, null);
        // Ten more seconds let the summary line come due. The post that follows is part of it: 20
        // + 1 + 1 = 22 accounts.
        _clock.Advance(TimeSpan.FromSeconds(10));
        using HttpResponseMessage summed = await http.PostAsync(account, null);

        Assert.Equal(20, created);
        Assert.Equal(180, refused.Length);
        Assert.All(refused, a => Assert.Equal("2", a.Headers.GetValues("Retry-After").Single()));
        Assert.Contains("\"error\":", await refused[0].Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, afterWaiting.StatusCode);
        Assert.Equal(HttpStatusCode.OK, summed.StatusCode);
        string line = Assert.Single(_log.Lines, l => l.Contains("guest", StringComparison.Ordinal));
        Assert.Contains("22 new guest accounts", line, StringComparison.Ordinal);
        Assert.Contains("180 calls refused", line, StringComparison.Ordinal);
        Assert.Contains("from 1 address", line, StringComparison.Ordinal);
        // Measured while the fixture is still running, because SQLite removes the -wal file when
        // its last connection closes and Length throws for a missing file.
        Assert.True(new FileInfo(Path.Combine(_state, ServiceDatabase.FileName + "-wal")).Length <= ServiceDatabase.LogBoundBytes);
        foreach (HttpResponseMessage answer in answers)
        {
            answer.Dispose();
        }
    }

    private const string Signed = "signed";

    /// <summary>
    /// Each row holds the method, the path, the Token header (null sends none) and the expected
    /// limit, where null means the call counts against nothing. The rows show that case and
    /// trailing slashes in the path do not matter, that a sign-up counts even with a verified
    /// token, and that linking without one falls under Open, not SignIn.
    /// </summary>
    public static TheoryData<string, string, string?, string?> Kinds => new()
    {
        { "POST", "/v1/account", null, "SignUp" },
        { "POST", "/v1/account", Signed, "SignUp" },
        { "POST", "/V1/Account/", null, "SignUp" },
        { "POST", "/v1/token//", null, "SignIn" },
        { "POST", "/v1/token", null, "SignIn" },
        { "POST", "/v1/account/forgot-password", null, "SignIn" },
        { "POST", "/v1/sign-in/steam", null, "SignIn" },
        { "POST", "/v1/sign-in/steam/link", Signed, null },
        { "POST", "/v1/sign-in/steam/link", null, "Open" },
        { "POST", "/v1/sign-in/steam/link", "forged", "Open" },
        { "GET", "/v1/account", null, "Open" },
        { "GET", "/v1/account", Signed, null },
        { "GET", "/v1/account", "x", "Open" },
        { "GET", "/v1/nonce", " ", "Open" },
        { "POST", "/v1/hello", null, "Open" },
        { "GET", "/v1/data/fetch/x.json", null, "Open" },
        { "GET", "/v1/no-such-thing", null, "Open" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_call_counts_against_its_own_limit_and_calls_with_a_token_that_verifies_against_none(string method, string path, string? token, string? kind)
    {
        var context = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        context.Request.Method = method;
        context.Request.Path = path;
        if (token is not null)
        {
            context.Request.Headers["Token"] = token;
        }

        // The lambda stands in for token verification and accepts only "signed", so "forged", "x"
        // and a blank token count as no token. The ?. turns a missing limit into null, to match
        // the null rows.
        Assert.Equal(kind, LocalService.LimitOf(context.Request, t => t == Signed)?.ToString());
    }

    [Fact]
    public async Task The_limits_are_kept_apart_per_kind_and_per_address_and_refill_with_time()
    {
        await using ServiceFixture fixture = await StartAsync(limits =>
        {
            // Three different burst sizes, 2, 3 and 5, so that a call counted against the wrong
            // kind would shift the position of the first 429. All of them refill one call per
            // second.
            limits.SignUps = new RateLimit(2, 1);
            limits.SignIns = new RateLimit(3, 1);
            limits.OpenCalls = new RateLimit(5, 1);
        });
        (_, string token) = await fixture.GuestAsync();
        const string SignIn = "{\"email\":\"nobody@example.org\",\"password\":\"whatever1\"}";

        // GuestAsync has already used one of the two sign-ups from this address, so only the first
        // of these three succeeds.
        int[] signUps = await Statuses(fixture, 3, "POST /v1/account");
        int[] signIns = await Statuses(fixture, 4, "POST /v1/token", body: SignIn);
        int[] open = await Statuses(fixture, 6, "GET /v1/nonce");
        // Eight calls are more than the open limit of five, which the lines above have used up, so
        // they pass only because the token verifies.
        int[] withToken = await Statuses(fixture, 8, "GET /v1/account", token: token);
        // A header anyone can type lifts nothing: the address's open calls are spent.
        int[] forged = await Statuses(fixture, 2, "GET /v1/nonce", token: "x");
        int[] otherAddress = await Statuses(fixture, 2, "POST /v1/account", from: IPAddress.Parse("127.0.0.2"));
        // One second at one call per second gives back a single sign-up, hence 200 and then 429.
        _clock.Advance(TimeSpan.FromSeconds(1));
        int[] refilled = await Statuses(fixture, 2, "POST /v1/account");

        Assert.Equal([200, 429, 429], signUps);
        Assert.Equal([404, 404, 404, 429], signIns);
        Assert.Equal([200, 200, 200, 200, 200, 429], open);
        Assert.All(withToken, status => Assert.Equal(200, status));
        Assert.Equal([429, 429], forged);
        Assert.Equal([200, 200], otherAddress);
        Assert.Equal([200, 429], refilled);
    }

    [Fact]
    public async Task A_sign_in_flood_past_the_password_queue_is_answered_503_at_once_and_the_rest_are_checked()
    {
        // Slow hashes, so the flood is all in before the one worker is free again.
        await using ServiceFixture fixture = await StartAsync(limits =>
        {
            // With 0, 0 the sign-in limit has to let the calls through: the counts below leave
            // room for 503 and 404 only, so a single 429 would fail the test.
            limits.SignIns = new RateLimit(0, 0);
            limits.HashWorkers = 1;
            limits.HashQueue = 1;
        }, iterations: 1_000_000);
        // As many connections as calls, so that the client does not hold any back and all 16 can
        // be waiting at once.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16, UseProxy = false });
        var signIn = new Uri(fixture.Service.BaseUrl + "v1/token");

        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ =>
            http.PostAsync(signIn, new StringContent("{\"email\":\"nobody@example.org\",\"password\":\"whatever1\"}", Encoding.UTF8, "application/json"))));
        // As in the sign-up flood, the summary is looked for only after the clock has moved on and
        // one more call has come in.
        _clock.Advance(TimeSpan.FromSeconds(10));
        (_, _) = await fixture.GuestAsync();

        HttpResponseMessage[] busy = [.. answers.Where(a => a.StatusCode == HttpStatusCode.ServiceUnavailable)];
        // One worker and a queue of one: some are refused, and at least the first is checked even when
        // the whole flood lands before the worker wakes to take it off the queue.
        Assert.InRange(busy.Length, 1, 15);
        // Every call that was not refused ran its password check and got 404, the answer for an
        // unknown e-mail address.
        Assert.Equal(16 - busy.Length, answers.Count(a => a.StatusCode == HttpStatusCode.NotFound));
        Assert.All(busy, a => Assert.Equal("1", a.Headers.GetValues("Retry-After").Single()));
        Assert.Contains(_log.Lines, line => line.Contains(busy.Length.ToString(CultureInfo.InvariantCulture) + " password checks refused", StringComparison.Ordinal));
        foreach (HttpResponseMessage answer in answers)
        {
            answer.Dispose();
        }
    }

    public void Dispose() => Directory.Delete(_state, recursive: true);

    /// <summary>
    /// The caller's limits are applied last, on the options' own Limits object. Without iterations
    /// the service keeps its default hashing cost.
    /// </summary>
    private Task<ServiceFixture> StartAsync(Action<ServiceLimits> limits, int? iterations = null) => ServiceFixture.StartAsync(o =>
    {
        o.PasswordIterations = iterations ?? o.PasswordIterations;
        o.StateFolder = _state;
        o.Time = _clock;
        o.Log = _log;
        limits(o.Limits);
    });

    /// <summary>The statuses of the same call made one after another from the address.</summary>
    private static async Task<int[]> Statuses(ServiceFixture fixture, int count, string call, string? token = null, string? body = null, IPAddress? from = null)
    {
        int[] statuses = new int[count];
        byte[] content = Encoding.UTF8.GetBytes(body ?? string.Empty);
        for (int i = 0; i < count; i++)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // The service counts by the caller's address, so the local end is bound explicitly;
            // port 0 lets the system pick a free port for each call.
            socket.Bind(new IPEndPoint(from ?? IPAddress.Loopback, 0));
            await socket.ConnectAsync(IPAddress.Loopback, fixture.Service.Port);
            // Connection: close makes the server end the stream after its answer, which is what
            // lets ReadToEndAsync below finish. Content-Length counts the encoded bytes, not the
            // characters.
            string head = call + " HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\nContent-Type: application/json\r\nContent-Length: "
                + content.Length.ToString(CultureInfo.InvariantCulture) + "\r\n" + (token is null ? string.Empty : "Token: " + token + "\r\n") + "\r\n";
            await using var stream = new NetworkStream(socket, ownsSocket: false);
            await stream.WriteAsync(Encoding.Latin1.GetBytes(head));
            await stream.WriteAsync(content);
            using var reader = new StreamReader(stream, Encoding.Latin1);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            string response = await reader.ReadToEndAsync(timeout.Token);
            // The status is the second word of the answer: "HTTP/1.1 429 Too Many Requests" splits
            // into three parts at most and gives 429.
            statuses[i] = int.Parse(response.Split(' ', 3)[1], CultureInfo.InvariantCulture);
        }

        return statuses;
    }
}
