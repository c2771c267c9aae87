using System.Net;
using Brindlecraft.Common.Http;

namespace Brindlecraft.Common.Tests.Http;

/// <summary>Runs alone: the process's allocation counter then counts only what one exchange allocates.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation count";
}

[Collection(AllocationCountCollection.Name)]
public sealed class BoundedResponseTests
{
    // Far more than any cap below; the server stops there so that a reader without bounds still ends.
    private const long ServedAtMost = 256L << 20;

    /// <summary>A chunked body without end: the same block again and again, until the client hangs up.</summary>
    private static LoopbackHttpServer Endless() => LoopbackHttpServer.Start(async (context, _) =>
    {
        HttpListenerResponse answer = context.Response;
        answer.StatusCode = 200;
        answer.ContentType = "application/json";
        answer.SendChunked = true;
        byte[] block = new byte[64 << 10];
        Array.Fill(block, (byte)' ');
        long sent = 0;
        try
        {
            while (sent < ServedAtMost)
            {
                await answer.OutputStream.WriteAsync(block);
                sent += block.Length;
            }

            answer.Close();
        }
        catch (HttpListenerException)
        {
            // The client refused the body and hung up.
        }
    });

    [Theory]
    [InlineData(1L << 20)]
    [InlineData(16L << 20)]
    public async Task An_endless_chunked_body_is_refused_at_the_cap_having_allocated_little_more_than_the_cap(long cap)
    {
        using var server = Endless();
        var options = new ServiceHttpClientOptions(server.BaseUri) { MaxResponseLength = cap };
        using var client = new ServiceHttpClient(options);
        // One exchange first, so that connection set-up and the JIT are not counted.
        using (var warm = LoopbackHttpServer.Answering(200, "{}"))
        using (var warmClient = new ServiceHttpClient(new ServiceHttpClientOptions(warm.BaseUri)))
        {
            await warmClient.Execute(new ServiceHttpRequest("x"));
        }

        long before = GC.GetTotalAllocatedBytes(precise: true);
        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("endless"));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal(0, response.StatusCode);
        Assert.IsType<InvalidDataException>(response.ErrorException);
        Assert.Null(response.RawBytes);
        Assert.True(allocated < cap + (4L << 20), $"{allocated} bytes allocated for a cap of {cap}");
        Assert.True(allocated < 64L << 20, $"{allocated} bytes allocated");
    }

    [Fact]
    public async Task A_body_under_the_cap_without_a_length_is_read_whole()
    {
        byte[] body = new byte[(3 << 20) + 17];
        new Random(5).NextBytes(body);
        using var server = LoopbackHttpServer.Start(async (context, _) =>
        {
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/octet-stream";
            context.Response.SendChunked = true;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        using var client = new ServiceHttpClient(new ServiceHttpClientOptions(server.BaseUri) { MaxResponseLength = body.Length });

        ServiceHttpResponse response = await client.Execute(new ServiceHttpRequest("x"));

        Assert.Equal(200, response.StatusCode);
        Assert.Equal(body, response.RawBytes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16384)]
    [InlineData(16385)]
    [InlineData(100_000)]
    public async Task Pieces_of_a_body_join_in_order_whatever_its_length(int length)
    {
        byte[] body = new byte[length];
        new Random(length).NextBytes(body);
        using var stream = new MemoryStream(body);

        byte[] read = await ServiceHttpClient.ReadBoundedAsync(stream, declared: null, cap: length, CancellationToken.None);

        Assert.Equal(body, read);
        if (length == 0)
        {
            return;
        }

        stream.Position = 0;
        await Assert.ThrowsAsync<InvalidDataException>(() => ServiceHttpClient.ReadBoundedAsync(stream, declared: null, cap: length - 1, CancellationToken.None));
    }
}
