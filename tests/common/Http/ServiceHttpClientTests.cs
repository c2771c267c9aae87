/*
 * Checks ServiceHttpClient, its options and its request and response types, mostly by sending real
 * HTTP over loopback. A typical test starts a LoopbackHttpServer with a fixed answer or a handler,
 * builds a client on it through ClientFor, executes a request, then compares the response with
 * what the server recorded in Last or Requests. Transport failures, time-outs and cancellation are
 * expected back as a response with status 0, while misuse such as a null request is expected as an
 * exception. Servers and clients are created inside the test that needs them, so no cookies or
 * recorded requests pass between tests. Where a handler waits on a semaphore, the test releases it
 * only after the client has given up.
 */
using System.Net;
using System.Text;
using Brindlecraft.Common.Http;
using Quarn.Testing;

namespace Brindlecraft.Common.Tests.Http;

public sealed class ServiceHttpClientTests
{
    /// <summary>
    /// Compared as a whole string, so the order of the media types and the spacing between them are
    /// part of what the tests pin down.
    /// </summary>
    private const string DefaultAccept = "application/json, text/json, text/x-json, text/javascript, application/xml, text/xml";

    /// <summary>
    /// Payload for the JSON tests. Its Pascal-case names matter: writing is expected to give camel
    /// case, and reading is expected to match names in any case.
    /// </summary>
    private sealed class Hello
    {
        public string? Greeting { get; set; }

        public int Count { get; set; }
    }

    /// <summary>
    /// Builds a client whose base URL is the path resolved against the server's address; an empty
    /// path leaves that address as it is. The caller owns the client and disposes it, while the
    /// server stays owned by the test.
    /// </summary>
    private static ServiceHttpClient ClientFor(LoopbackHttpServer server, string path = "", Action<ServiceHttpClientOptions>? configure = null)
    {
        var options = new ServiceHttpClientOptions(new Uri(server.BaseUri, path).AbsoluteUri);
        // Runs before the client is constructed, so the client sees the changed options from the
        // start.
        configure?.Invoke(options);
        return new ServiceHttpClient(options);
    }

    /// <summary>
    /// The four slash combinations must give exactly one slash at the join. A resource with a
    /// leading slash still lands below the base path: "api" and "/v1/hello" give "/api/v1/hello",
    /// whereas plain Uri resolution would drop "api".
    /// </summary>
    [Theory]
    [InlineData("api", "/v1/hello", "/api/v1/hello")]
    [InlineData("api", "v1/hello", "/api/v1/hello")]
    [InlineData("api/", "/v1/hello", "/api/v1/hello")]
    [InlineData("api/", "v1/hello", "/api/v1/hello")]
    [InlineData("", "/v1/hello", "/v1/hello")]
    public async Task Resource_is_merged_below_the_base_path(string basePath, string resource, string expected)
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using ServiceHttpClient client = ClientFor(server, basePath);

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest(resource));

        Assert.Equal(200, response.StatusCode);
        Assert.Equal(expected, server.Last.RawUrl);
        // The expected path starts with a slash, so it resolves from the server root and already
        // holds the base path.
        Assert.Equal(new Uri(server.BaseUri, expected), response.ResponseUri);
    }

    /// <summary>
    /// With no base URL the resource has to bring its own scheme. BuildUrl is called directly, so
    /// nothing is sent.
    /// </summary>
    [Fact]
    public void Url_composition_without_base_url_needs_an_absolute_resource()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ServiceHttpClient.BuildUrl(null, new ServiceHttpRequest("/v1/hello")));
        Assert.Equal("request", error.ParamName);
        // Only the start is compared because ArgumentException adds the parameter name to the end
        // of its message.
        Assert.StartsWith("Request resource doesn't contain a valid scheme for an empty base URL of the client", error.Message, StringComparison.Ordinal);
        // An upper-case scheme is accepted too; Uri lowers it, so both sides compare equal.
        Assert.Equal(new Uri("http://example.test/x"), ServiceHttpClient.BuildUrl(null, new ServiceHttpRequest("HTTP://example.test/x")));
    }

    /// <summary>
    /// A space must become %20 and not the plus sign of form encoding. The ampersand inside the
    /// value must become %26, or "c&amp;d" would be split into two parameters.
    /// </summary>
    [Fact]
    public void Query_parameters_are_escaped_with_percent_20()
    {
        var request = new ServiceHttpRequest("v1/find").AddQueryParameter("a b", "c&d").AddQueryParameter("e", "f");
        Uri url = ServiceHttpClient.BuildUrl(new Uri("http://example.test/api"), request);
        // AbsoluteUri keeps the escapes, while Uri.ToString would show %20 as a space and hide a
        // mistake.
        Assert.Equal("http://example.test/api/v1/find?a%20b=c%26d&e=f", url.AbsoluteUri);
    }

    /// <summary>
    /// Empty, white-space and null input are all reported as ArgumentNullException, although only
    /// one of them is null. The null-forgiving operator in the call only quiets the compiler and
    /// changes nothing at run time.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Blank_base_url_is_refused(string? baseUrl)
    {
        var error = Assert.Throws<ArgumentNullException>(() => new ServiceHttpClientOptions(baseUrl!));
        Assert.Equal("baseUrl", error.ParamName);
    }

    /// <summary>
    /// A text that is present but not absolute is a format error, which keeps it apart from the
    /// blank case above.
    /// </summary>
    [Fact]
    public void Relative_base_url_is_refused() =>
        Assert.Throws<UriFormatException>(() => new ServiceHttpClientOptions("api/v1"));

    [Fact]
    public async Task Default_accept_list_user_agent_and_last_value_of_a_repeated_header_are_sent()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using ServiceHttpClient client = ClientFor(server);

        await client.Execute(new ServiceHttpRequest("x").AddHeader("X-Thing", "first").AddHeader("X-Thing", "second"));

        SeenRequest seen = server.Last;
        Assert.Equal(DefaultAccept, seen.Headers["Accept"]);
        // The later value replaces the earlier one; had both been sent, the server would see a
        // joined list instead of "second" alone.
        Assert.Equal("second", seen.Headers["X-Thing"]);
        // Only the product name and the slash are fixed, so the version behind them can change
        // without breaking the test.
        Assert.StartsWith(ServiceHttpClient.ProductName + "/", seen.Headers["User-Agent"], StringComparison.Ordinal);
    }

    /// <summary>
    /// The header name has to be matched without regard to case. If one spelling were missed, the
    /// default list would be sent as well and the equality check would fail.
    /// </summary>
    [Theory]
    [InlineData("Accept")]
    [InlineData("accept")]
    [InlineData("ACCEPT")]
    public async Task An_accept_header_of_the_request_replaces_the_default(string name)
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using ServiceHttpClient client = ClientFor(server);

        await client.Execute(new ServiceHttpRequest("x").AddHeader(name, "text/plain"));

        Assert.Equal("text/plain", server.Last.Headers["Accept"]);
    }

    [Fact]
    public async Task Json_body_is_written_with_the_serializer_and_a_charset()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using ServiceHttpClient client = ClientFor(server);

        await client.Execute(new ServiceHttpRequest("x", ServiceHttpMethod.Post).AddJsonBody(new Hello { Greeting = "hi", Count = 2 }));

        Assert.Equal("POST", server.Last.Method);
        // Pins camel-case names, declaration order and output without white space.
        Assert.Equal("{\"greeting\":\"hi\",\"count\":2}", server.Last.Body);
        Assert.Equal("application/json; charset=utf-8", server.Last.Headers["Content-Type"]);
    }

    /// <summary>
    /// A string given to AddJsonBody counts as finished JSON. Serializing it again would wrap it in
    /// quotes and escape the inner ones, so the service would receive a JSON string instead of an
    /// object.
    /// </summary>
    [Fact]
    public async Task Text_body_is_sent_verbatim_not_as_a_json_string()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using ServiceHttpClient client = ClientFor(server);

        await client.Execute(new ServiceHttpRequest("x", ServiceHttpMethod.Put).AddJsonBody("{\"raw\":true}"));

        Assert.Equal("PUT", server.Last.Method);
        Assert.Equal("{\"raw\":true}", server.Last.Body);
        Assert.StartsWith("application/json", server.Last.Headers["Content-Type"], StringComparison.Ordinal);
    }

    /// <summary>
    /// .NET refuses content headers such as Content-Language on the request's own header
    /// collection, so the client has to route them to the body. The lower-case name shows that this
    /// routing ignores case.
    /// </summary>
    [Fact]
    public async Task Content_headers_go_on_the_body_and_replace_its_value()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using ServiceHttpClient client = ClientFor(server);

        await client.Execute(new ServiceHttpRequest("x", ServiceHttpMethod.Post)
            .AddJsonBody("<a/>")
            .AddHeader("content-type", "application/xml")
            .AddHeader("Content-Language", "en"));

        // Exact equality shows that the JSON type set by AddJsonBody is replaced, not added to,
        // and that no charset is appended to the caller's value.
        Assert.Equal("application/xml", server.Last.Headers["Content-Type"]);
        Assert.Equal("en", server.Last.Headers["Content-Language"]);
        Assert.Equal("<a/>", server.Last.Body);
    }

    /// <summary>
    /// The wire name is the enum name in upper case. Merge and Search matter here because
    /// HttpMethod has no ready-made property for them.
    /// </summary>
    [Theory]
    [InlineData(ServiceHttpMethod.Patch, "PATCH")]
    [InlineData(ServiceHttpMethod.Merge, "MERGE")]
    [InlineData(ServiceHttpMethod.Search, "SEARCH")]
    [InlineData(ServiceHttpMethod.Delete, "DELETE")]
    public async Task Methods_are_sent_by_their_names(ServiceHttpMethod method, string expected)
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        using ServiceHttpClient client = ClientFor(server);

        await client.Execute(new ServiceHttpRequest("x", method));

        Assert.Equal(expected, server.Last.Method);
    }

    /// <summary>
    /// A 404 counts as a finished exchange: ResponseStatus is Completed and the body is kept, but
    /// IsSuccessful is false. Callers therefore cannot take Completed to mean success.
    /// </summary>
    [Fact]
    public async Task Not_found_is_completed_but_unsuccessful_with_its_body()
    {
        using var server = LoopbackHttpServer.Answering(404, "{\"error\":\"x\"}");
        using ServiceHttpClient client = ClientFor(server);
        var request = new ServiceHttpRequest("x");

        ServiceHttpResponse response = await client.Execute(request);

        Assert.Equal(404, response.StatusCode);
        Assert.False(response.IsSuccessful);
        Assert.Equal(ResponseStatus.Completed, response.ResponseStatus);
        Assert.Equal("{\"error\":\"x\"}", response.Content);
        // The failure is described in ErrorException only; ErrorMessage stays null, unlike after a
        // transport failure, where it repeats the exception's message.
        Assert.Equal("Request failed with status code NotFound", response.ErrorException?.Message);
        Assert.Null(response.ErrorMessage);
        Assert.Equal("application/json", response.ContentType);
        // The count is kept on the request object. One means that the 404 was not tried again.
        Assert.Equal(1, request.Attempts);
    }

    /// <summary>
    /// Unlike a 404, a 500 turns ResponseStatus into Error, yet the status code and body still
    /// reach the caller.
    /// </summary>
    [Fact]
    public async Task Server_error_has_status_error()
    {
        using var server = LoopbackHttpServer.Answering(500, "oops", "text/plain");
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("x"));

        Assert.Equal(500, response.StatusCode);
        Assert.Equal(ResponseStatus.Error, response.ResponseStatus);
        Assert.Equal("oops", response.Content);
    }

    [Fact]
    public async Task Typed_read_of_a_good_body()
    {
        // "GREETING" must match the property whatever its case, and the unknown "extra" array must
        // be skipped without an error.
        using var server = LoopbackHttpServer.Answering(200, "{\"GREETING\":\"hi\",\"count\":3,\"extra\":[1,2]}");
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse<Hello> response = await client.ExecuteTyped<Hello>(new ServiceHttpRequest("x"));

        Assert.Equal(ResponseStatus.Completed, response.ResponseStatus);
        Assert.Equal("hi", response.Data?.Greeting);
        Assert.Equal(3, response.Data?.Count);
    }

    /// <summary>
    /// The exchange worked but the body is cut off after the colon. IsSuccessful and the status
    /// code go on describing the HTTP result, while ResponseStatus, ErrorException and ErrorMessage
    /// report the failed read. Users of ExecuteTyped must therefore check more than IsSuccessful.
    /// </summary>
    [Fact]
    public async Task Typed_read_of_a_malformed_body_is_an_error_but_keeps_the_status()
    {
        using var server = LoopbackHttpServer.Answering(200, "{\"greeting\":");
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse<Hello> response = await client.ExecuteTyped<Hello>(new ServiceHttpRequest("x"));

        Assert.True(response.IsSuccessful);
        Assert.Equal(200, response.StatusCode);
        Assert.Null(response.Data);
        Assert.Equal(ResponseStatus.Error, response.ResponseStatus);
        // Accepts types derived from JsonException as well, so the test does not depend on which
        // one the parser raises.
        Assert.IsAssignableFrom<System.Text.Json.JsonException>(response.ErrorException);
        Assert.NotNull(response.ErrorMessage);
    }

    [Fact]
    public async Task Xml_bodies_are_read_by_the_xml_serializer()
    {
        // The text/xml content type is what sets this answer apart from the JSON ones. The root
        // element carries the class name, which XmlSerializer expects by default.
        using var server = LoopbackHttpServer.Answering(200, "<XmlThing><Name>x</Name><Count>4</Count></XmlThing>", "text/xml");
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse<XmlThing> response = await client.ExecuteTyped<XmlThing>(new ServiceHttpRequest("x"));

        Assert.Equal(ResponseStatus.Completed, response.ResponseStatus);
        Assert.Equal("x", response.Data?.Name);
        Assert.Equal(4, response.Data?.Count);
    }

    /// <summary>
    /// An empty body must skip deserialization, since parsing no characters as JSON would fail and
    /// turn the result into an error. Content is an empty string here, whereas a transport failure
    /// leaves it null.
    /// </summary>
    [Fact]
    public async Task Empty_body_without_content_type_is_not_read()
    {
        using var server = LoopbackHttpServer.Answering(200, null, null);
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse<Hello> response = await client.ExecuteTyped<Hello>(new ServiceHttpRequest("x"));

        Assert.Equal(string.Empty, response.Content);
        Assert.Null(response.Data);
        Assert.Equal(ResponseStatus.Completed, response.ResponseStatus);
        Assert.Null(response.ErrorMessage);
    }

    /// <summary>
    /// Two rules at once: a 400 body is still deserialized, and a body without a content type is
    /// recognised as JSON from its text. Count becomes 7 and the unknown "error" member is ignored.
    /// </summary>
    [Fact]
    public async Task Error_bodies_are_read_too_and_json_is_sniffed_without_content_type()
    {
        using var server = LoopbackHttpServer.Answering(400, "{\"count\":7,\"error\":\"bad\"}", null);
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse<Hello> response = await client.ExecuteTyped<Hello>(new ServiceHttpRequest("x"));

        Assert.Equal(400, response.StatusCode);
        Assert.Equal(7, response.Data?.Count);
    }

    [Fact]
    public async Task Unreachable_server_gives_status_zero_without_raising()
    {
        // No server is started on this port, so the connection attempt is expected to fail.
        int port = LoopbackTcp.FreePort();
        using var client = new ServiceHttpClient(new ServiceHttpClientOptions($"http://127.0.0.1:{port}/api"));

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("v1/hello", ServiceHttpMethod.Post).AddJsonBody(new Hello()));

        Assert.Equal(0, response.StatusCode);
        Assert.False(response.IsSuccessful);
        // Null, not empty, tells the caller that no answer arrived at all.
        Assert.Null(response.Content);
        Assert.Equal(ResponseStatus.Error, response.ResponseStatus);
        Assert.IsType<HttpRequestException>(response.ErrorException);
        Assert.Equal(response.ErrorException!.Message, response.ErrorMessage);
    }

    [Fact]
    public async Task A_silent_server_times_out_with_status_zero()
    {
        // Starts at zero, so the handler stays blocked until Release. It is declared before the
        // server because using declarations are disposed in reverse order, which keeps the
        // semaphore usable while the server shuts down.
        using var release = new SemaphoreSlim(0);
        using var server = LoopbackHttpServer.AnsweringAfter(release);
        using ServiceHttpClient client = ClientFor(server, configure: o => o.Timeout = TimeSpan.FromMilliseconds(200));

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("x"));
        // Lets the waiting handler finish before the server is disposed at the end of the test.
        release.Release();

        Assert.Equal(0, response.StatusCode);
        Assert.Equal(ResponseStatus.TimedOut, response.ResponseStatus);
        // HttpClient signals a time-out with a class derived from OperationCanceledException, so
        // an exact type check would be too narrow.
        Assert.IsAssignableFrom<OperationCanceledException>(response.ErrorException);
    }

    /// <summary>
    /// The cap is 1000 bytes and both lengths exceed it. With a declared length the excess can be
    /// seen in the headers; a chunked answer declares none, so it only shows while the body is
    /// being read. Both ways must end in the same result.
    /// </summary>
    [Theory]
    [InlineData(false, 4096)]
    [InlineData(true, 4096)]
    [InlineData(true, 40000)]
    public async Task A_body_over_the_cap_fails_with_status_zero_whether_declared_or_streamed(bool chunked, int length)
    {
        using var server = LoopbackHttpServer.Start(async (context, _) =>
        {
            HttpListenerResponse answer = context.Response;
            answer.StatusCode = 200;
            answer.ContentType = "application/json";
            answer.SendChunked = chunked;
            if (!chunked)
            {
                // Set only for the unchunked case, because a chunked answer carries no
                // Content-Length.
                answer.ContentLength64 = length;
            }

            try
            {
                await answer.OutputStream.WriteAsync(new byte[length]);
                answer.Close();
            }
            catch (HttpListenerException)
            {
                // The client hung up once it had seen enough.
            }
        });
        using ServiceHttpClient client = ClientFor(server, configure: o => o.MaxResponseLength = 1000);

        ServiceHttpResponse<Hello> response = await client.ExecuteTyped<Hello>(new ServiceHttpRequest("big"));

        // The server did answer 200, but the response reports 0, so an oversized answer looks like
        // a transport failure and not like a success without data.
        Assert.Equal(0, response.StatusCode);
        Assert.False(response.IsSuccessful);
        Assert.Equal(ResponseStatus.Error, response.ResponseStatus);
        Assert.IsType<InvalidDataException>(response.ErrorException);
        // Nothing is handed over, not even the part read before the cap was reached.
        Assert.Null(response.Content);
        Assert.Null(response.Data);
    }

    [Fact]
    public async Task A_body_at_the_cap_is_read()
    {
        // The body is 13 characters of opening, 100 letters and 2 closing characters, 115 bytes in
        // UTF-8. The cap below is set to that same number, so the test pins the limit as
        // inclusive.
        string body = "{\"greeting\":\"" + new string('a', 100) + "\"}";
        using var server = LoopbackHttpServer.Answering(200, body);
        using ServiceHttpClient client = ClientFor(server, configure: o => o.MaxResponseLength = Encoding.UTF8.GetByteCount(body));

        ServiceHttpResponse<Hello> response = await client.ExecuteTyped<Hello>(new ServiceHttpRequest("x"));

        Assert.Equal(200, response.StatusCode);
        Assert.Equal(new string('a', 100), response.Data!.Greeting);
    }

    /// <summary>
    /// Shows that the time-out covers reading the body and not just waiting for the headers.
    /// </summary>
    [Fact]
    public async Task A_body_that_stalls_after_the_headers_times_out_with_status_zero()
    {
        using var release = new SemaphoreSlim(0);
        using var server = LoopbackHttpServer.Start(async (context, _) =>
        {
            context.Response.StatusCode = 200;
            // Declares 100 bytes but sends only 4, so the client keeps waiting for the other 96.
            context.Response.ContentLength64 = 100;
            await context.Response.OutputStream.WriteAsync("{\"a\""u8.ToArray());
            await context.Response.OutputStream.FlushAsync();
            // The limit ends the handler even when the test fails before it reaches Release.
            await release.WaitAsync(TimeSpan.FromSeconds(10));
        });
        using ServiceHttpClient client = ClientFor(server, configure: o => o.Timeout = TimeSpan.FromMilliseconds(300));

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("x") { Timeout = 300 });
        release.Release();

        Assert.Equal(0, response.StatusCode);
        Assert.Equal(ResponseStatus.TimedOut, response.ResponseStatus);
    }

    [Fact]
    public async Task Caller_cancellation_is_aborted()
    {
        using var release = new SemaphoreSlim(0);
        using var server = LoopbackHttpServer.AnsweringAfter(release);
        using ServiceHttpClient client = ClientFor(server);
        // Fires after 100 milliseconds, far below the default time-out of 30 seconds, so the token
        // is what ends the call. The result must then be Aborted and not TimedOut, which tells
        // callers who gave up.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("x"), cancel.Token);
        release.Release();

        Assert.Equal(0, response.StatusCode);
        Assert.Equal(ResponseStatus.Aborted, response.ResponseStatus);
    }

    /// <summary>
    /// Within one host the caller's own headers must survive the redirect, and ResponseUri must
    /// name the address that finally answered, not the one requested.
    /// </summary>
    [Fact]
    public async Task Same_host_redirect_keeps_headers()
    {
        using var server = LoopbackHttpServer.Start((context, seen) =>
        {
            if (seen.RawUrl == "/old")
            {
                context.Response.Redirect("/new");
                context.Response.Close();
                return Task.CompletedTask;
            }

            return LoopbackHttpServer.WriteAsync(context, 200, "{}");
        });
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("old").AddHeader("Token", "secret"));

        Assert.Equal(200, response.StatusCode);
        Assert.Equal("/new", server.Last.RawUrl);
        Assert.Equal("secret", server.Last.Headers["Token"]);
        Assert.EndsWith("/new", response.ResponseUri!.AbsolutePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// After a 302 or 303 the POST continues as a GET without a body. Token and ClientId must not
    /// reach the second server, since they were meant for the first one only.
    /// </summary>
    [Theory]
    [InlineData(302, "GET", "")]
    [InlineData(303, "GET", "")]
    public async Task Redirect_to_another_host_drops_the_request_headers(int status, string method, string body)
    {
        using var other = LoopbackHttpServer.Answering(200, "{}");
        using var server = LoopbackHttpServer.Start((context, _) =>
        {
            context.Response.StatusCode = status;
            context.Response.RedirectLocation = new Uri(other.BaseUri, "landing").AbsoluteUri;
            context.Response.Close();
            return Task.CompletedTask;
        });
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("go", ServiceHttpMethod.Post)
            .AddJsonBody(new Hello())
            .AddHeader("Token", "secret")
            .AddHeader("ClientId", "device"));

        Assert.Equal(200, response.StatusCode);
        SeenRequest landed = other.Last;
        Assert.Equal(method, landed.Method);
        Assert.Equal(body, landed.Body);
        Assert.Null(landed.Headers["Token"]);
        Assert.Null(landed.Headers["ClientId"]);
        // The default list is still sent, so only the headers added by the caller are dropped.
        Assert.Equal(DefaultAccept, landed.Headers["Accept"]);
        // Proves that the header did go out on the first hop and was removed by the redirect, not
        // lost earlier.
        Assert.Equal("secret", server.Last.Headers["Token"]);
    }

    /// <summary>
    /// A 307 or 308 keeps method and body, so following it would hand the password to another
    /// origin. The client must return the redirect itself, with its 3xx status and IsSuccessful
    /// false.
    /// </summary>
    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_redirect_that_would_carry_the_body_to_another_origin_is_returned_not_followed(int status)
    {
        using var other = LoopbackHttpServer.Answering(200, "{}");
        using var server = LoopbackHttpServer.Start((context, _) =>
        {
            context.Response.StatusCode = status;
            context.Response.RedirectLocation = new Uri(other.BaseUri, "landing").AbsoluteUri;
            context.Response.Close();
            return Task.CompletedTask;
        });
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("login", ServiceHttpMethod.Post)
            .AddJsonBody("{\"password\":\"hunter2\"}"));

        Assert.Equal(status, response.StatusCode);
        Assert.False(response.IsSuccessful);
        // The main check: the other server saw no request of any kind.
        Assert.Empty(other.Requests);
        Assert.Equal("{\"password\":\"hunter2\"}", Assert.Single(server.Requests).Body);
    }

    /// <summary>
    /// Counterpart of the test above. "/here" redirects to "/landing" on the same server and may
    /// take its body along; "/away" goes to the other server and is followed because a GET has no
    /// body to give away.
    /// </summary>
    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_body_keeping_redirect_is_followed_within_the_origin_and_a_bodiless_one_anywhere(int status)
    {
        using var other = LoopbackHttpServer.Answering(200, "{}");
        using var server = LoopbackHttpServer.Start((context, seen) =>
        {
            // Has to come before the redirect below, or "/landing" would redirect to itself.
            if (seen.RawUrl == "/landing")
            {
                return LoopbackHttpServer.WriteAsync(context, 200, "{}");
            }

            context.Response.StatusCode = status;
            context.Response.RedirectLocation = seen.RawUrl == "/away" ? new Uri(other.BaseUri, "landing").AbsoluteUri : "/landing";
            context.Response.Close();
            return Task.CompletedTask;
        });
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse same = await client.Execute(new ServiceHttpRequest("here", ServiceHttpMethod.Post).AddJsonBody("{\"n\":1}"));
        Assert.Equal(200, same.StatusCode);
        Assert.Equal(("POST", "{\"n\":1}"), (server.Last.Method, server.Last.Body));

        ServiceHttpResponse away = await client.Execute(new ServiceHttpRequest("away"));
        Assert.Equal(200, away.StatusCode);
        Assert.Equal(("GET", "/landing"), (other.Last.Method, other.Last.RawUrl));
    }

    [Fact]
    public async Task Redirects_are_not_followed_when_switched_off()
    {
        using var server = LoopbackHttpServer.Start((context, _) =>
        {
            context.Response.Redirect("/elsewhere");
            context.Response.Close();
            return Task.CompletedTask;
        });
        using ServiceHttpClient client = ClientFor(server, configure: o => o.FollowRedirects = false);

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("x"));

        Assert.Equal(302, response.StatusCode);
        // A single recorded request shows that "/elsewhere" was never asked for.
        Assert.Single(server.Requests);
    }

    /// <summary>
    /// Cookies are kept by the client between calls, so both requests must go through the same
    /// instance.
    /// </summary>
    [Fact]
    public async Task Cookies_set_by_the_service_are_sent_back()
    {
        using var server = LoopbackHttpServer.Start((context, seen) =>
        {
            // Only the first path sets the cookie, so a cookie on the second request can only come
            // from the client's store.
            if (seen.RawUrl == "/first")
            {
                context.Response.AppendHeader("Set-Cookie", "session=abc; Path=/");
            }

            return LoopbackHttpServer.WriteAsync(context, 200, "{}");
        });
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse first = await client.Execute(new ServiceHttpRequest("first"));
        await client.Execute(new ServiceHttpRequest("second"));

        Assert.Equal("abc", first.Cookies?["session"]?.Value);
        // The Cookie header carries name and value only; attributes such as Path stay with the
        // client.
        Assert.Equal("session=abc", server.Last.Headers["Cookie"]);
    }

    /// <summary>
    /// The cookie arrives on the 302 itself, so it must be stored before the next hop is sent.
    /// Exact equality also catches a cookie sent twice, as in "session=abc; session=abc".
    /// </summary>
    [Fact]
    public async Task Cookies_set_on_a_redirect_reach_its_target_once()
    {
        using var server = LoopbackHttpServer.Start((context, seen) =>
        {
            if (seen.RawUrl == "/login")
            {
                context.Response.AppendHeader("Set-Cookie", "session=abc; Path=/");
                context.Response.Redirect("/home");
                context.Response.Close();
                return Task.CompletedTask;
            }

            return LoopbackHttpServer.WriteAsync(context, 200, "{}");
        });
        using ServiceHttpClient client = ClientFor(server);

        await client.Execute(new ServiceHttpRequest("login"));

        Assert.Equal("/home", server.Last.RawUrl);
        Assert.Equal("session=abc", server.Last.Headers["Cookie"]);
    }

    [Fact]
    public async Task Charset_of_the_answer_and_a_byte_order_mark_decide_the_decoding()
    {
        // In Latin-1 the accented letter is the single byte E9, which is not valid UTF-8 at this
        // place, so the text survives only if the charset in the header is used.
        byte[] latin = Encoding.Latin1.GetBytes("{\"greeting\":\"caf\u00e9\"}");
        // Starts with the UTF-8 byte order mark and is sent without a charset; the mark must guide
        // the decoding and then be removed.
        byte[] bom = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"greeting\":\"\u00e9t\u00e9\"}")];
        using var server = LoopbackHttpServer.Start(async (context, seen) =>
        {
            byte[] bytes = seen.RawUrl == "/latin" ? latin : bom;
            context.Response.ContentType = seen.RawUrl == "/latin" ? "application/json; charset=iso-8859-1" : "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
        using ServiceHttpClient client = ClientFor(server);

        ServiceHttpResponse<Hello> fromLatin = await client.ExecuteTyped<Hello>(new ServiceHttpRequest("latin"));
        ServiceHttpResponse<Hello> fromBom = await client.ExecuteTyped<Hello>(new ServiceHttpRequest("bom"));

        Assert.Equal("caf\u00e9", fromLatin.Data?.Greeting);
        Assert.Equal("\u00e9t\u00e9", fromBom.Data?.Greeting);
        // An ordinal comparison is needed because a culture-aware one can ignore a leftover byte
        // order mark.
        Assert.StartsWith("{", fromBom.Content, StringComparison.Ordinal);
    }

    /// <summary>
    /// An error status still comes with a readable stream, so callers must check the status before
    /// treating the content as the file they asked for.
    /// </summary>
    [Fact]
    public async Task Download_stream_hands_over_error_bodies_with_their_status()
    {
        using var server = LoopbackHttpServer.Answering(500, "broken", "text/plain");
        using ServiceHttpClient client = ClientFor(server);

        (int status, Stream? stream) = await client.DownloadStream(new ServiceHttpRequest("file"));

        Assert.Equal(500, status);
        Assert.NotNull(stream);
        // Disposing the reader also disposes the stream, which belongs to the caller once
        // DownloadStream has returned.
        using (var reader = new StreamReader(stream))
        {
            Assert.Equal("broken", await reader.ReadToEndAsync());
        }
    }

    /// <summary>
    /// The time-out must go on guarding the stream after DownloadStream has returned it.
    /// Synchronous and asynchronous reads are separate paths through a Stream, so both are tried.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Download_stream_of_a_service_that_stops_sending_fails_the_read_instead_of_waiting_for_ever(bool asynchronous)
    {
        using var release = new SemaphoreSlim(0);
        using var server = LoopbackHttpServer.Start(async (context, _) =>
        {
            context.Response.StatusCode = 200;
            context.Response.ContentLength64 = 100;
            await context.Response.OutputStream.WriteAsync("abc"u8.ToArray());
            await context.Response.OutputStream.FlushAsync();
            // Longer than the 10 seconds the test allows for a read, so the stalled read cannot
            // end merely because the handler finished.
            await release.WaitAsync(TimeSpan.FromSeconds(20));
        });
        using ServiceHttpClient client = ClientFor(server);

        (int status, Stream? stream) = await client.DownloadStream(new ServiceHttpRequest("file") { Timeout = 300 });
        Assert.Equal(200, status);
        using (stream)
        {
            byte[] buffer = new byte[100];
            // The synchronous read runs on the thread pool so that WaitAsync can put a limit on
            // it; called directly, a hang would block the test itself.
            Task<int> first = asynchronous ? stream!.ReadAsync(buffer).AsTask() : Task.Run(() => stream!.Read(buffer));
            // Three of the 100 declared bytes arrive. A read returns what is there without waiting
            // for a full buffer.
            Assert.Equal(3, await first.WaitAsync(TimeSpan.FromSeconds(10)));

            // The service goes quiet: the next read fails rather than hanging the caller.
            Task<int> stalled = asynchronous ? stream!.ReadAsync(buffer).AsTask() : Task.Run(() => stream!.Read(buffer));
            // WaitAsync reports its own limit as a bare TimeoutException, so a read that hangs
            // fails this check. Only an IOException from the stream, with the time-out inside it,
            // passes.
            IOException error = await Assert.ThrowsAsync<IOException>(() => stalled.WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.IsType<TimeoutException>(error.InnerException);
        }

        release.Release();
    }

    [Fact]
    public async Task Download_stream_of_an_unreachable_server_is_status_zero_and_no_stream()
    {
        int port = LoopbackTcp.FreePort();
        using var client = new ServiceHttpClient(new ServiceHttpClientOptions($"http://127.0.0.1:{port}/"));

        (int status, Stream? stream) = await client.DownloadStream(new ServiceHttpRequest("file"));

        Assert.Equal(0, status);
        // A null stream marks the case without an answer, in contrast to the 500 above, so callers
        // must test for null before reading.
        Assert.Null(stream);
    }

    /// <summary>
    /// The writer receives the body stream and whatever it returns goes to the caller in its place;
    /// the cast to MemoryStream below would fail if the network stream were handed out instead.
    /// </summary>
    [Fact]
    public async Task Download_stream_passes_the_body_through_the_response_writer()
    {
        using var server = LoopbackHttpServer.Answering(200, "abc", "application/octet-stream");
        using ServiceHttpClient client = ClientFor(server);
        var request = new ServiceHttpRequest("file")
        {
            ResponseWriter = body =>
            {
                var copy = new MemoryStream();
                body.CopyTo(copy);
                // Copying leaves the position at the end, so without this step a caller reading
                // the stream would get no bytes.
                copy.Position = 0;
                return copy;
            },
        };

        (int status, Stream? stream) = await client.DownloadStream(request);

        Assert.Equal(200, status);
        Assert.Equal("abc", Encoding.UTF8.GetString(((MemoryStream)stream!).ToArray()));
        // With this option HttpClient finishes the send once the headers are in and leaves the
        // body to be read from the stream. The test reads it back from the caller's own request
        // object.
        Assert.Equal(HttpCompletionOption.ResponseHeadersRead, request.CompletionOption);
    }

    /// <summary>
    /// A name or address with or without a port is accepted; a space or a slash is refused. The
    /// check happens in AddHeader, so a bad value fails before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("example.test", true)]
    [InlineData("example.test:8080", true)]
    [InlineData("127.0.0.1:80", true)]
    [InlineData("bad host", false)]
    [InlineData("bad/host:80", false)]
    public void Host_header_is_checked(string value, bool valid)
    {
        var request = new ServiceHttpRequest();
        if (valid)
        {
            request.AddHeader("Host", value);
            // The accepted value is stored unchanged, port included.
            Assert.Equal(value, request.Headers[0].Value);
        }
        else
        {
            var error = Assert.Throws<ArgumentException>(() => request.AddHeader("Host", value));
            Assert.Equal("value", error.ParamName);
            Assert.StartsWith("The specified value is not a valid Host header string.", error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Mistakes in the call itself are raised as exceptions instead of becoming a response with
    /// status 0.
    /// </summary>
    [Fact]
    public async Task Request_building_failures_are_raised_and_disposed_clients_refuse_work()
    {
        var client = new ServiceHttpClient(new ServiceHttpClientOptions("http://127.0.0.1:1/"));
        await Assert.ThrowsAsync<ArgumentNullException>(() => client.Execute(null!));
        // The cast produces a value outside the named methods, which must be refused and not sent
        // under some default name.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => client.Execute(new ServiceHttpRequest("x", (ServiceHttpMethod)99)));
        client.Dispose();
        // A second Dispose must do nothing. The client is not in a using declaration because the
        // test needs it after disposal.
        client.Dispose();
        await Assert.ThrowsAsync<ObjectDisposedException>(() => client.Execute(new ServiceHttpRequest("x")));
    }

    [Fact]
    public void Time_out_must_be_finite_and_positive_and_the_body_cap_not_negative()
    {
        var options = new ServiceHttpClientOptions();
        Assert.Equal(TimeSpan.FromSeconds(30), options.Timeout);
        // InfiniteTimeSpan is minus one millisecond, so it falls outside the positive range as
        // well. Without a finite limit a silent server could hold a call for ever.
        Assert.Throws<ArgumentOutOfRangeException>(() => options.Timeout = Timeout.InfiniteTimeSpan);
        Assert.Throws<ArgumentOutOfRangeException>(() => options.Timeout = TimeSpan.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => options.MaxResponseLength = -1);
        // The refused value of -1 must leave the earlier cap in place, which here is still the
        // default.
        Assert.Equal(ServiceHttpClientOptions.DefaultMaxResponseLength, options.MaxResponseLength);
    }
}

/// <summary>
/// Public and outside the test class because XmlSerializer handles only public types, so a private
/// nested class like Hello would not work. It also needs the parameterless constructor and the
/// settable properties.
/// </summary>
public sealed class XmlThing
{
    public string? Name { get; set; }

    public int Count { get; set; }
}
