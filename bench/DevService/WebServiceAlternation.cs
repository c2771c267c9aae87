/*
 * Starts two loopback servers in the current process, a LocalService over temporary folders and a
 * bare Kestrel app, and compares how many requests each answers. Run owns the whole course: it
 * creates both servers, has SignUp obtain the token that the slot requests carry, warms both sides
 * and then calls Measure twice per round. Measure blocks until its workers have finished, so the
 * two sides never load the machine together. Both sides share one HttpClient, and the first failed
 * request ends the run with an exception, after which the servers are stopped and the folders
 * deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Web;

namespace Quarn.Bench.DevService;

/// <summary>
/// The character list (<c>GET /v1/character-slot</c> with a signed token) against Kestrel answering a plain "hello",
/// both in this process, measured in turns under the same number of concurrent clients: each round runs both for the
/// same time, in alternating order, so that a machine whose load moves affects both sides of a round alike. Prints
/// each round's requests per second and ratio, then the ratios' median and spread.
/// </summary>
internal static class WebServiceAlternation
{
    public const string Switch = "--web-alternate";

    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_measure = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Both counts must be at least 1: without a round there is no ratio to take a median from, and
    /// the handler refuses a connection limit of 0. Returns 0 when all rounds are done; failures
    /// leave as exceptions.
    /// </summary>
    public static int Run(int rounds, int clients, TextWriter output)
    {
        string data = Directory.CreateTempSubdirectory("quarn-bench-data-").FullName;
        // Its database on disk, as the service runs for the client and the dev service program; apart from the data
        // folder, whose every file the service offers.
        string stateFolder = Directory.CreateTempSubdirectory("quarn-bench-state-").FullName;
        LocalService service = LocalService.StartAsync(new LocalServiceOptions { DataFolder = data, StateFolder = stateFolder }).GetAwaiter().GetResult();
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the address is known only once the app has
        // started.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        WebApplication plain = builder.Build();
        plain.MapGet("/hello", () => Results.Text("hello"));
        plain.StartAsync().GetAwaiter().GetResult();
        try
        {
            // The limit counts per server, so each side gets up to one connection per client, and
            // requests do not queue in the handler for a connection.
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false });
            var hello = new Uri(plain.Urls.First().Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/hello");
            var slots = new Uri(new Uri(service.BaseUrl), "v1/character-slot");
            string token = SignUp(client, service.BaseUrl, slots);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} clients, {1} rounds of {2:F0} s per side (after {3:F0} s of warm-up)",
                clients, rounds, s_measure.TotalSeconds, s_warmUp.TotalSeconds));
            // The rates of the warm-up are dropped. It opens the pooled connections and gets the
            // code paths compiled, which would otherwise slow the first round.
            Measure(client, hello, null, clients, s_warmUp);
            Measure(client, slots, token, clients, s_warmUp);
            var ratios = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                double plainRate;
                double listRate;
                // Round 0 runs plain then list, round 1 list then plain, so neither side always
                // has the earlier place.
                if (round % 2 == 0)
                {
                    plainRate = Measure(client, hello, null, clients, s_measure);
                    listRate = Measure(client, slots, token, clients, s_measure);
                }
                else
                {
                    listRate = Measure(client, slots, token, clients, s_measure);
                    plainRate = Measure(client, hello, null, clients, s_measure);
                }

                // Below 1 the list is slower: 20,000/s against 40,000/s gives 0.50.
                ratios.Add(listRate / plainRate);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "round {0}: plain {1:F0}/s, character list {2:F0}/s, ratio {3:F2}",
                    round + 1, plainRate, listRate, listRate / plainRate));
            }

            // The sorted order serves the median and also the spread, whose ends are the first and
            // last ratio.
            ratios.Sort();
            // Five ratios give the one at index 2; four give the mean of those at indexes 1 and 2.
            double median = ratios.Count % 2 == 1 ? ratios[ratios.Count / 2] : (ratios[(ratios.Count / 2) - 1] + ratios[ratios.Count / 2]) / 2;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "ratio median {0:F2}, spread {1:F2}-{2:F2}", median, ratios[0], ratios[^1]));
            return 0;
        }
        finally
        {
            // Both servers are shut down before the folders go, because the service keeps its
            // database in one of them.
            plain.StopAsync().GetAwaiter().GetResult();
            plain.DisposeAsync().AsTask().GetAwaiter().GetResult();
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(data, recursive: true);
            Directory.Delete(stateFolder, recursive: true);
        }
    }

    // A guest with one slot, as the character menu first shows it.
    private static string SignUp(HttpClient client, string baseUrl, Uri slots)
    {
        using HttpResponseMessage created = client.PostAsync(new Uri(new Uri(baseUrl), "v1/account"), null).GetAwaiter().GetResult();
        using JsonDocument account = JsonDocument.Parse(created.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        string token = account.RootElement.GetProperty("token").GetProperty("value").GetString()!;
        using var slot = new HttpRequestMessage(HttpMethod.Post, slots) { Content = new StringContent("{\"currencyType\":0}", Encoding.UTF8, "application/json") };
        slot.Headers.Add("Token", token);
        using HttpResponseMessage made = client.Send(slot);
        // Stops here on a refused slot, before any time is spent on measuring a list without it.
        if (made.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException("The benchmark's slot could not be made: " + ((int)made.StatusCode).ToString(CultureInfo.InvariantCulture));
        }

        return token;
    }

    /// <summary>Requests answered per second while <paramref name="clients"/> callers ask one after another for <paramref name="time"/>.</summary>
    private static double Measure(HttpClient client, Uri target, string? token, int clients, TimeSpan time)
    {
        // Shared by all workers, which is why they add to it with Interlocked.
        long answered = 0;
        long start = Stopwatch.GetTimestamp();
        // One deadline in Stopwatch ticks for all workers: at 10,000,000 ticks a second, 3 s is
        // 30,000,000 ticks after the start.
        long end = start + (long)(time.TotalSeconds * Stopwatch.Frequency);
        var workers = new Task[clients];
        for (int i = 0; i < clients; i++)
        {
            workers[i] = Task.Run(async () =>
            {
                long mine = 0;
                // The deadline is checked only between requests, so one under way at the end is
                // finished and counted.
                while (Stopwatch.GetTimestamp() < end)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, target);
                    if (token is not null)
                    {
                        request.Headers.Add("Token", token);
                    }

                    using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        throw new InvalidOperationException("The benchmark request failed with " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
                    }

                    await using Stream body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                    // With ResponseHeadersRead the send returns before the body is read. Reading
                    // it to the end makes the answer complete and lets the connection be used
                    // again.
                    await body.CopyToAsync(Stream.Null).ConfigureAwait(false);
                    mine++;
                }

                // Added once per worker, so the loop itself never contends for the shared counter.
                Interlocked.Add(ref answered, mine);
            });
        }

        // Rethrows a worker's failure as an AggregateException, so no rate comes from a run with a
        // failed request.
        Task.WaitAll(workers);
        // The time really taken, not the time asked for, since the last answers arrive after the
        // deadline: 30,100 answers in 3.01 s are 10,000/s.
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return answered / seconds;
    }
}
