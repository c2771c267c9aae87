using System.Text.RegularExpressions;
using Brindlecraft.Common.Http;
using Brindlecraft.Common.Model;
using Brindlecraft.Common.Model.Abstract;
using Quarn.Testing;

namespace Brindlecraft.Common.Tests.Http;

public sealed class ServiceClientBaseTests
{
    public sealed class Thing
    {
        public string? Name { get; set; }

        public int Count { get; set; }
    }

    private sealed class TestClient : ServiceClientBase
    {
        public TestClient(ServiceClientOptions options)
            : base(options)
        {
        }

        public Task<ServiceResponse<Thing>> GetThing(string path, ServiceRequestOptions? options = null) => Get<Thing>(path, options ?? new());

        public Task<ServiceResponse> GetPlain(string path) => Get(path, new ServiceRequestOptions());

        public Task<ServiceResponse> PostPlain(string path) => Post(path, new ServiceRequestOptions());

        public Task<ServiceResponse<Thing>> PostForThing(string path) => Post<Thing>(path, new ServiceRequestOptions());

        public Task<ServiceResponse<Thing>> PostThing(string path, Thing body, ServiceRequestOptions? options = null) => Post<Thing, Thing>(path, body, options ?? new());

        public Task<ServiceResponse> PostThingPlain(string path, Thing body) => Post(path, body, new ServiceRequestOptions());

        public Task<ServiceResponse<Thing>> PutThing(string path, Thing body) => Put<Thing, Thing>(path, body, new ServiceRequestOptions());

        public Task<ServiceResponse> DeletePlain(string path) => Delete(path, new ServiceRequestOptions());

        public Task<ServiceResponse> GetWithout(string path) => Get(path, null!);

        public async Task<ServiceResponse<Stream>> Stream(string path)
        {
            ServiceHttpRequest request = CreateRequest(path, ServiceHttpMethod.Get);
            return await ExecuteStreamAsync(request, new ServiceRequestOptions { LogResponseBody = false }, null);
        }
    }

    private sealed class HeaderOf : IHeaderProvider
    {
        private readonly string _name;
        private readonly string _value;

        public HeaderOf(string name, string value)
        {
            _name = name;
            _value = value;
        }

        public void AddHeaders(ServiceHttpRequest request) => request.AddHeader(_name, _value);
    }

    private static TestClient ClientFor(LoopbackHttpServer server, string path = "api", Action<ServiceClientOptions>? configure = null)
    {
        var options = new ServiceClientOptions(new Uri(server.BaseUri, path).AbsoluteUri);
        configure?.Invoke(options);
        return new TestClient(options);
    }

    private static TestClient Unreachable(Action<ServiceClientOptions>? configure = null)
    {
        var options = new ServiceClientOptions($"http://127.0.0.1:{LoopbackTcp.FreePort()}/api");
        configure?.Invoke(options);
        return new TestClient(options);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(199, false)]
    [InlineData(200, true)]
    [InlineData(299, true)]
    [InlineData(300, false)]
    [InlineData(-1, false)]
    public void Successful_is_exactly_the_2xx_range(int status, bool successful) =>
        Assert.Equal(successful, new ServiceResponse(status).Successful);

    [Fact]
    public void Conversions_and_response_object()
    {
        ServiceResponse<Thing> fromObject = new Thing { Name = "a" };
        ServiceResponse<Thing> fromPair = (201, new Thing());
        ServiceResponse<Thing> fromError = (404, "gone");
        ServiceResponse plain = 503;

        Assert.Equal(200, fromObject.StatusCode);
        Assert.Same(fromObject.Object, fromObject.Response);
        Assert.Equal(201, fromPair.StatusCode);
        Assert.Equal("gone", Assert.IsType<ErrorResponse>(fromError.Response).Error);
        Assert.Null(plain.Response);
        Assert.Equal(503, plain.StatusCode);
    }

    [Fact]
    public async Task Base_path_is_kept_and_the_leading_slash_does_not_matter()
    {
        using var server = LoopbackHttpServer.Answering(200, "{\"name\":\"n\",\"count\":2}");
        using TestClient client = ClientFor(server);

        ServiceResponse<Thing> withSlash = await client.GetThing("/v1/hello");
        ServiceResponse<Thing> without = await client.GetThing("v1/hello");

        Assert.All(server.Requests, r => Assert.Equal("/api/v1/hello", r.RawUrl));
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal("n", withSlash.Object?.Name);
        Assert.Equal(2, without.Object?.Count);
    }

    [Fact]
    public async Task Not_found_with_an_error_body_gives_the_error_text()
    {
        using var server = LoopbackHttpServer.Answering(404, "{\"error\":\"x\"}");
        using TestClient client = ClientFor(server);

        ServiceResponse<Thing> response = await client.GetThing("v1/thing");

        Assert.Equal(404, response.StatusCode);
        Assert.Equal("x", response.Error);
        Assert.Equal("x", Assert.IsType<ErrorResponse>(response.Response).Error);
        Assert.Null(response.Object);
    }

    [Theory]
    [InlineData(500, "")]
    [InlineData(502, "<html><body>Bad gateway</body></html>")]
    [InlineData(400, "null")]
    [InlineData(400, "[\"error\"]")]
    [InlineData(503, "Service Unavailable")]
    [InlineData(409, "{\"error\":12}")]
    [InlineData(409, "{\"message\":\"m\"}")]
    public async Task Error_bodies_that_are_not_an_error_object_give_no_error_text(int status, string body)
    {
        using var server = LoopbackHttpServer.Answering(status, body, body.StartsWith('<') ? "text/html" : "application/json");
        using TestClient client = ClientFor(server);

        ServiceResponse<Thing> typed = await client.GetThing("x");
        ServiceResponse untyped = await client.PostPlain("x");
        ServiceResponse<Thing> posted = await client.PostThing("x", new Thing());

        foreach (ServiceResponse response in new ServiceResponse[] { typed, untyped, posted })
        {
            Assert.Equal(status, response.StatusCode);
            Assert.Null(response.Error);
            Assert.Null(response.Response);
        }
    }

    [Fact]
    public async Task Error_member_is_matched_without_regard_to_case()
    {
        using var server = LoopbackHttpServer.Answering(400, "{\"Error\":\"Taken\",\"code\":1}");
        using TestClient client = ClientFor(server);

        ServiceResponse response = await client.PostThingPlain("x", new Thing());

        Assert.Equal("Taken", response.Error);
    }

    [Fact]
    public async Task No_content_on_a_typed_call_is_successful_without_object()
    {
        using var server = LoopbackHttpServer.Answering(204);
        using TestClient client = ClientFor(server);

        ServiceResponse<Thing> response = await client.PostForThing("x");

        Assert.True(response.Successful);
        Assert.Equal(204, response.StatusCode);
        Assert.Null(response.Object);
        Assert.Null(response.Error);
    }

    [Theory]
    [InlineData("{\"name\":")]
    [InlineData("<html>ok</html>")]
    [InlineData("[1,2]")]
    public async Task Unreadable_success_body_is_reported_as_a_failure(string body)
    {
        using var server = LoopbackHttpServer.Answering(200, body, body.StartsWith('<') ? "text/html" : "application/json");
        using TestClient client = ClientFor(server);

        ServiceResponse<Thing> response = await client.GetThing("x");

        Assert.False(response.Successful);
        Assert.Equal(0, response.StatusCode);
        Assert.StartsWith("The 200 response body could not be read:", response.Error, StringComparison.Ordinal);
        Assert.Null(response.Object);
    }

    [Fact]
    public async Task Untyped_success_without_error_member_has_no_error()
    {
        using var server = LoopbackHttpServer.Answering(200, "{\"ok\":true}");
        using TestClient client = ClientFor(server);

        ServiceResponse response = await client.PostPlain("x");

        Assert.True(response.Successful);
        Assert.Null(response.Error);
    }

    [Fact]
    public async Task Unreachable_post_carries_the_transport_text_and_get_does_not()
    {
        using TestClient client = Unreachable();

        ServiceResponse posted = await client.PostThing("v1/hello", new Thing());
        ServiceResponse postedPlain = await client.PostPlain("v1/hello");
        ServiceResponse put = await client.PutThing("v1/hello", new Thing());
        ServiceResponse got = await client.GetThing("v1/hello");
        ServiceResponse gotPlain = await client.GetPlain("v1/hello");
        ServiceResponse deleted = await client.DeletePlain("v1/hello");

        foreach (ServiceResponse response in new[] { posted, postedPlain, put })
        {
            Assert.Equal(0, response.StatusCode);
            Assert.Contains(nameof(HttpRequestException), response.Error, StringComparison.Ordinal);
        }

        foreach (ServiceResponse response in new[] { got, gotPlain, deleted })
        {
            Assert.Equal(0, response.StatusCode);
            Assert.Null(response.Error);
        }
    }

    [Fact]
    public async Task Silent_service_times_out_with_status_zero()
    {
        using var release = new SemaphoreSlim(0);
        using var server = LoopbackHttpServer.AnsweringAfter(release);
        using TestClient client = ClientFor(server, configure: o => o.RequestTimeout = TimeSpan.FromMilliseconds(200));

        ServiceResponse response = await client.PostThing("x", new Thing());
        release.Release();

        Assert.Equal(0, response.StatusCode);
        Assert.Contains("CanceledException", response.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Body_is_camel_cased_and_header_providers_run_client_first()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        var provider = new HeaderOf("X-Order", "client");
        using TestClient client = ClientFor(server, configure: o => o.HeaderProvider = provider);

        await client.PostThing("x", new Thing { Name = "a" }, new ServiceRequestOptions { HeaderProvider = new HeaderOf("X-Order", "call") });

        Assert.Equal("{\"name\":\"a\",\"count\":0}", server.Last.Body);
        Assert.Equal("call", server.Last.Headers["X-Order"]);
    }

    [Fact]
    public async Task Token_header_provider_sends_its_token()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using TestClient client = ClientFor(server, configure: o => o.HeaderProvider = new TokenHeaderProvider("t0k"));

        await client.GetPlain("x");

        Assert.Equal("t0k", server.Last.Headers["Token"]);
    }

    [Fact]
    public async Task Stream_call_gives_the_body_of_any_status_and_logs_the_status_name()
    {
        var lines = new RecordingLog();
        using var server = LoopbackHttpServer.Answering(404, "missing", "text/plain");
        using TestClient client = ClientFor(server, configure: o => o.Logger = lines);

        ServiceResponse<Stream> response = await client.Stream("v1/data/fetch/a");

        Assert.Equal(404, response.StatusCode);
        using (var reader = new StreamReader(response.Object!))
        {
            Assert.Equal("missing", await reader.ReadToEndAsync());
        }

        Assert.EndsWith("| Received response code: NotFound", lines.Lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Log_lines_follow_the_switches()
    {
        var lines = new RecordingLog();
        using var server = LoopbackHttpServer.Answering(200, "{\"name\":\"back\"}");
        string baseUrl = new Uri(server.BaseUri, "api").AbsoluteUri;
        using TestClient client = ClientFor(server, configure: o => o.Logger = lines);

        await client.PostThing("/v1/a", new Thing { Name = "out" });
        await client.PostThing("/v1/b", new Thing { Name = "secret" }, new ServiceRequestOptions { LogRequestBody = false, LogResponseBody = false });

        string[] all = [.. lines.Lines];
        Assert.Equal(4, all.Length);
        var prefix = new Regex("^([0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}) (\\w+) \\| ");
        Match request = prefix.Match(all[0]);
        Match response = prefix.Match(all[1]);
        Assert.True(request.Success && response.Success);
        Assert.Equal(request.Groups[1].Value, response.Groups[1].Value);
        Assert.NotEqual(request.Groups[2].Value, response.Groups[2].Value);
        Assert.EndsWith($"Sending Post request to base url: {baseUrl} at resource: /v1/a with request: {{\"Name\":\"out\",\"Count\":0}}", all[0], StringComparison.Ordinal);
        Assert.EndsWith("Received response code: 200 with content: {\"name\":\"back\"}", all[1], StringComparison.Ordinal);
        Assert.EndsWith($"Sending Post request to base url: {baseUrl} at resource: /v1/b", all[2], StringComparison.Ordinal);
        Assert.EndsWith("Received response code: 200", all[3], StringComparison.Ordinal);
        Assert.DoesNotContain(all, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Transport_errors_are_logged_only_when_asked()
    {
        var quiet = new RecordingLog();
        var loud = new RecordingLog();
        using TestClient q = Unreachable(o => o.Logger = quiet);
        using TestClient l = Unreachable(o =>
        {
            o.Logger = loud;
            o.LogTransportErrors = true;
        });

        await q.GetPlain("x");
        await l.GetPlain("x");

        Assert.EndsWith("Received response code: 0", quiet.Lines[^1], StringComparison.Ordinal);
        Assert.Contains("Received response code: 0 with error: System.Net.Http.HttpRequestException", loud.Lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Missing_request_options_fail_before_sending()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using TestClient client = ClientFor(server);

        await Assert.ThrowsAsync<ArgumentNullException>(() => client.GetWithout("x"));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Blank_base_url_is_refused()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new TestClient(new ServiceClientOptions(" ")));
        Assert.Equal("baseUrl", error.ParamName);
    }
}
