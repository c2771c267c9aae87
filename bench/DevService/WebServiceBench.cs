/*
 * Holds two BenchmarkDotNet classes that load an in-process LocalService over HTTP, one comparing
 * kinds of request with a plain Kestrel answer, the other comparing the same request with and
 * without sign-in traffic beside it. In both, a global setup starts the servers and obtains a
 * token, each benchmark starts a set of workers that send their requests one after another, and a
 * global cleanup takes everything down. The number of requests a benchmark sends must equal its
 * OperationsPerInvoke, because the reported time is divided by that number. RequestsConfig serves
 * both classes and adds the column that turns the mean time into a rate.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Web;

namespace Quarn.Bench.DevService;

/// <summary>
/// Requests per second of the local web service over 8 and 50 concurrent connections: the character slots
/// with a signed token, and the fetch of a 1 MiB data file, against Kestrel answering a plain
/// "hello" in the same process and run. The service keeps its database in a state folder on disk, as it
/// runs for the client. Allocated bytes include the server's side of each request.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RequestsConfig))]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class WebServiceBench
{
    public const int Connections = 8;
    public const int RequestsPerConnection = 16;
    /// <summary>
    /// 8 × 16 = 128 requests per invocation in SignInFloodBench, whose Run and Worker loop over the
    /// two factors. The product is its OperationsPerInvoke, so loops and constants must change
    /// together.
    /// </summary>
    public const int Requests = Connections * RequestsPerConnection;

    /// <summary>Requests per invocation of the cases here, shared among the clients.</summary>
    public const int ClientRequests = 800;

    private string _data = null!;
    private string _state = null!;
    private LocalService _service = null!;
    private WebApplication _plain = null!;
    private HttpClient _client = null!;
    private Uri _hello = null!;
    private Uri _slots = null!;
    private Uri _fetch = null!;
    private string _token = null!;

    /// <summary>
    /// The setup runs anew for each value, which lets it size the client's connection limit from
    /// this property.
    /// </summary>
    [Params(8, 50)]
    public int Clients { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("quarn-bench-data-").FullName;
        byte[] file = new byte[1024 * 1024];
        // The fixed seed writes the same bytes in every run.
        new Random(11).NextBytes(file);
        File.WriteAllBytes(Path.Combine(_data, "big.bin"), file);
        // Apart from the data folder, whose every file the service offers.
        _state = Directory.CreateTempSubdirectory("quarn-bench-state-").FullName;
        var options = new LocalServiceOptions { DataFolder = _data, StateFolder = _state };
        // A load test from one address: the fetch, which needs no token, would soon meet the open-call limit.
        options.Limits.OpenCalls = new RateLimit(0, 0);
        _service = LocalService.StartAsync(options).GetAwaiter().GetResult();

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _plain = builder.Build();
        _plain.MapGet("/hello", () => Results.Text("hello"));
        _plain.StartAsync().GetAwaiter().GetResult();
        // Read after the start, when the port 0 has become the one actually bound.
        _hello = new Uri(_plain.Urls.First().Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/hello");

        // One connection for each worker, so that the workers do not wait for each other's
        // connections.
        _client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, UseProxy = false });
        var service = new Uri(_service.BaseUrl);
        _slots = new Uri(service, "v1/character-slot");
        _fetch = new Uri(service, "v1/data/fetch/big.bin");
        using HttpResponseMessage created = _client.PostAsync(new Uri(service, "v1/account"), null).GetAwaiter().GetResult();
        using JsonDocument account = JsonDocument.Parse(created.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        _token = account.RootElement.GetProperty("token").GetProperty("value").GetString()!;
        // Gives the new account a slot, so that the measured list has something to return.
        using var slot = new HttpRequestMessage(HttpMethod.Post, _slots) { Content = new StringContent("{\"currencyType\":0}", Encoding.UTF8, "application/json") };
        slot.Headers.Add("Token", _token);
        _client.Send(slot).Dispose();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client goes first, then the servers, and the folders last, since the service has its
        // database and data file in them.
        _client.Dispose();
        _plain.StopAsync().GetAwaiter().GetResult();
        _plain.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_state, recursive: true);
    }

    /// <summary>
    /// The baseline of the class: the other cases' ratios are taken against it, separately for each
    /// client count.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = ClientRequests)]
    public Task PlainHello() => Run(_hello, token: false);

    [Benchmark(OperationsPerInvoke = ClientRequests)]
    public Task CharacterSlots() => Run(_slots, token: true);

    [Benchmark(OperationsPerInvoke = ClientRequests)]
    public Task FetchOneMebibyte() => Run(_fetch, token: false);

    /// <summary>
    /// Completes when the slowest worker is done and fails if any of them failed. 800 requests are
    /// 100 each for 8 clients and 16 each for 50; a count that does not divide evenly, such as 3,
    /// would give 267, 267 and 266.
    /// </summary>
    private Task Run(Uri target, bool token)
    {
        var workers = new Task[Clients];
        for (int i = 0; i < Clients; i++)
        {
            // The requests are shared out so that every client count makes the same number.
            workers[i] = Worker(target, token, (ClientRequests / Clients) + (i < ClientRequests % Clients ? 1 : 0));
        }

        return Task.WhenAll(workers);
    }

    /// <summary>
    /// Sends the next request only after the last answer has been read in full, so a worker has at
    /// most one request open.
    /// </summary>
    private async Task Worker(Uri target, bool token, int requests)
    {
        for (int i = 0; i < requests; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, target);
            if (token)
            {
                request.Headers.Add("Token", _token);
            }

            using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new InvalidOperationException("The benchmark request failed with " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
            }

            await using Stream body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            // The send returns at the headers, so this read is what brings the file's 1 MiB into
            // the measured time. It goes to the null stream to keep the body out of the client's
            // allocations, and frees the connection for the next request.
            await body.CopyToAsync(Stream.Null).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Internal rather than private because SignInFloodBench names it in its own attribute.
    /// </summary>
    internal sealed class RequestsConfig : ManualConfig
    {
        // The bench copy builds the service with Kestrel and everything below it; two minutes is not always enough.
        public RequestsConfig()
        {
            AddColumn(new RequestsColumn());
            WithBuildTimeout(TimeSpan.FromMinutes(10));
        }
    }

    /// <summary>Requests answered per second, from the mean time per request.</summary>
    private sealed class RequestsColumn : IColumn
    {
        public string Id => nameof(RequestsColumn);

        public string ColumnName => "Requests/s";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Requests answered per second over the case's concurrent connections";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        /// <summary>
        /// The mean is in nanoseconds and already divided by OperationsPerInvoke, so it is the
        /// invocation's time shared over its concurrent requests, not the latency of one. A mean of
        /// 25,000 ns gives 40000. A case without a report, without statistics or with a mean of
        /// zero shows "-".
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            double? meanNs = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return meanNs is > 0 ? (1e9 / meanNs.Value).ToString("F0", CultureInfo.InvariantCulture) : "-";
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}

/// <summary>
/// The cheap calls (the account, with a token) over 8 connections while 32 callers keep signing in
/// with a password as fast as they are answered, against the same calls on a quiet service in the
/// same run. The address limits are off, so the password hash itself is the load; its workers keep
/// it off the threads that answer the other calls.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WebServiceBench.RequestsConfig))]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class SignInFloodBench
{
    public const int Flooders = 32;

    private const string Email = "flood@example.org";
    private const string Password = "long enough words";

    /// <summary>
    /// Ends the flood in two ways: SignInLoop checks it before each request and also passes its
    /// token to the post, so a request under way is broken off.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private LocalService _service = null!;
    private HttpClient _client = null!;
    private Uri _account = null!;
    private Uri _signIn = null!;
    private string _token = null!;
    /// <summary>
    /// Stays empty in the quiet case, where the cleanup's wait then completes at once.
    /// </summary>
    private Task[] _flood = [];

    /// <summary>
    /// The two benchmarks run the same code; only the setup chosen by Target makes them differ.
    /// </summary>
    [GlobalSetup(Target = nameof(CheapCallsQuiet))]
    public void SetupQuiet() => Start();

    [GlobalSetup(Target = nameof(CheapCallsDuringSignInFlood))]
    public void SetupFlood()
    {
        // Must be finished before the loops begin, as they use the client, the sign-in address and
        // the registered account that it creates.
        Start();
        _flood = [.. Enumerable.Range(0, Flooders).Select(_ => Task.Run(SignInLoop))];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Cancelling and waiting come before the disposal, so that no loop still uses the client
        // or the token source when they go. A loop that ended with an exception other than
        // cancellation rethrows it at the wait.
        _stop.Cancel();
        Task.WhenAll(_flood).GetAwaiter().GetResult();
        _client.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _stop.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = WebServiceBench.Requests)]
    public Task CheapCallsQuiet() => Run();

    [Benchmark(OperationsPerInvoke = WebServiceBench.Requests)]
    public Task CheapCallsDuringSignInFlood() => Run();

    /// <summary>
    /// Shared by both setups, so the quiet and the flooded service have the same limits and the
    /// same registered account.
    /// </summary>
    private void Start()
    {
        var options = new LocalServiceOptions();
        // Sign-ups, sign-ins and open calls all come from one address here, and the flood would
        // otherwise measure the limiter's refusals.
        options.Limits.SignUps = new RateLimit(0, 0);
        options.Limits.SignIns = new RateLimit(0, 0);
        options.Limits.OpenCalls = new RateLimit(0, 0);
        _service = LocalService.StartAsync(options).GetAwaiter().GetResult();
        // 8 + 32 = 40 connections, enough for every measured worker and every flooder at once.
        // With fewer, the measured calls would queue in the client behind the sign-ins, and that
        // wait would look like the service's.
        _client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = WebServiceBench.Connections + Flooders, UseProxy = false });
        var service = new Uri(_service.BaseUrl);
        _account = new Uri(service, "v1/account");
        _signIn = new Uri(service, "v1/token");
        using HttpResponseMessage created = _client.PostAsync(_account, null).GetAwaiter().GetResult();
        using JsonDocument account = JsonDocument.Parse(created.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        _token = account.RootElement.GetProperty("token").GetProperty("value").GetString()!;
        // Gives the account the email and password that SignInLoop sends; both take them from the
        // same constants.
        using var register = new HttpRequestMessage(HttpMethod.Post, new Uri(service, "v1/account/register"))
        {
            Content = new StringContent("{\"email\":\"" + Email + "\",\"password\":\"" + Password + "\",\"dateOfBirth\":\"2000-01-01T00:00:00Z\",\"agreedToTerms\":true}",
                Encoding.UTF8, "application/json"),
        };
        register.Headers.Add("Token", _token);
        using HttpResponseMessage registered = _client.Send(register);
        // Without the registration the flood would have no account to sign in to, so the setup
        // stops here.
        if (registered.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException("The benchmark account could not register: " + ((int)registered.StatusCode).ToString(CultureInfo.InvariantCulture));
        }
    }

    private async Task SignInLoop()
    {
        // Encoded once for all requests of this loop; only the content object around the bytes is
        // made anew, as it is disposed after each post.
        byte[] body = Encoding.UTF8.GetBytes("{\"email\":\"" + Email + "\",\"password\":\"" + Password + "\"}");
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                using HttpResponseMessage answer = await _client.PostAsync(_signIn, content, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Cancellation is the normal end of the flood, so the task completes without an
                // exception and the cleanup's wait does not throw.
                return;
            }
        }
    }

    /// <summary>
    /// Starts 8 workers of 16 requests, the 128 that OperationsPerInvoke declares. The flood's own
    /// requests are not counted among them.
    /// </summary>
    private Task Run()
    {
        var workers = new Task[WebServiceBench.Connections];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = Worker();
        }

        return Task.WhenAll(workers);
    }

    /// <summary>
    /// The send is used with its default completion, which reads the whole body before returning,
    /// so no separate read is needed to free the connection.
    /// </summary>
    private async Task Worker()
    {
        for (int i = 0; i < WebServiceBench.RequestsPerConnection; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, _account);
            request.Headers.Add("Token", _token);
            using HttpResponseMessage response = await _client.SendAsync(request).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                // Fails the benchmark, so that quickly refused calls cannot pass as a high rate.
                throw new InvalidOperationException("The benchmark request failed with " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}
