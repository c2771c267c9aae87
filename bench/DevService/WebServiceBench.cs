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
/// Requests per second of the local web service over 8 concurrent connections: the character slots
/// with a signed token, and the fetch of a 1 MiB data file, against Kestrel answering a plain
/// "hello" in the same process and run. Allocated bytes include the server's side of each request.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RequestsConfig))]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class WebServiceBench
{
    public const int Connections = 8;
    public const int RequestsPerConnection = 16;
    public const int Requests = Connections * RequestsPerConnection;

    private string _data = null!;
    private LocalService _service = null!;
    private WebApplication _plain = null!;
    private HttpClient _client = null!;
    private Uri _hello = null!;
    private Uri _slots = null!;
    private Uri _fetch = null!;
    private string _token = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("quarn-bench-data-").FullName;
        byte[] file = new byte[1024 * 1024];
        new Random(11).NextBytes(file);
        File.WriteAllBytes(Path.Combine(_data, "big.bin"), file);
        _service = LocalService.StartAsync(new LocalServiceOptions { DataFolder = _data }).GetAwaiter().GetResult();

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _plain = builder.Build();
        _plain.MapGet("/hello", () => Results.Text("hello"));
        _plain.StartAsync().GetAwaiter().GetResult();
        _hello = new Uri(_plain.Urls.First().Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/hello");

        _client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, UseProxy = false });
        var service = new Uri(_service.BaseUrl);
        _slots = new Uri(service, "v1/character-slot");
        _fetch = new Uri(service, "v1/data/fetch/big.bin");
        using HttpResponseMessage created = _client.PostAsync(new Uri(service, "v1/account"), null).GetAwaiter().GetResult();
        using JsonDocument account = JsonDocument.Parse(created.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        _token = account.RootElement.GetProperty("token").GetProperty("value").GetString()!;
        using var slot = new HttpRequestMessage(HttpMethod.Post, _slots) { Content = new StringContent("{\"currencyType\":0}", Encoding.UTF8, "application/json") };
        slot.Headers.Add("Token", _token);
        _client.Send(slot).Dispose();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _plain.StopAsync().GetAwaiter().GetResult();
        _plain.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public Task PlainHello() => Run(_hello, token: false);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task CharacterSlots() => Run(_slots, token: true);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task FetchOneMebibyte() => Run(_fetch, token: false);

    private Task Run(Uri target, bool token)
    {
        var workers = new Task[Connections];
        for (int i = 0; i < Connections; i++)
        {
            workers[i] = Worker(target, token);
        }

        return Task.WhenAll(workers);
    }

    private async Task Worker(Uri target, bool token)
    {
        for (int i = 0; i < RequestsPerConnection; i++)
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
            await body.CopyToAsync(Stream.Null).ConfigureAwait(false);
        }
    }

    private sealed class RequestsConfig : ManualConfig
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

        public string Legend => "Requests answered per second over 8 concurrent connections";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            double? meanNs = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return meanNs is > 0 ? (1e9 / meanNs.Value).ToString("F0", CultureInfo.InvariantCulture) : "-";
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
