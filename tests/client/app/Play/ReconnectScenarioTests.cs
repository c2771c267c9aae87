/*
 * Runs the game client as an unawaited task against a separate service process, kills that process
 * in the middle of the client's script and starts another one. Test and script keep in step
 * through files: the script writes a screenshot at each stage, and the test polls with Until for
 * that file before it acts. Both services get the same port and state folder, so the client's
 * address stays valid and the second service can load what the first saved. The snapshots and
 * Picture's pixel counts are judged only after the client has ended.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quarn.Client.Service;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The service dies under a player in the middle of a fight and comes back on the same port: the client covers the
/// world with its reconnecting cover, tries again by itself and puts the character back in the world with the
/// level, experience and bag it had been told of.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class ReconnectScenarioTests
{
    /// <summary>
    /// Spans the client's whole run, outage and second service start included, not just the fights.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(300);

    [SkippableFact]
    public async Task A_service_killed_and_restarted_mid_fight_takes_the_player_back_to_the_world_by_itself()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("reconnect");
        // Shared by both service processes and deleted only at the end; a fresh folder for the
        // second start would lose the character.
        string state = Directory.CreateTempSubdirectory("quarn-play-service-").FullName;
        int port = FreePort();
        string url = $"http://127.0.0.1:{port}/";
        Process? service = null;
        try
        {
            service = await StartServiceAsync(port, state);
            // The fights first, so that experience and loot have been told of; a save every second keeps what was told.
            var run = PlayHarness.RunAsync(sandbox, """
                wait-world Wilds timeout=120
                walk-to 51 17 timeout=30
                attack-nearest Slime until-dead timeout=30
                attack-nearest Slime until-dead timeout=30
                attack-nearest Slime until-dead timeout=30
                wait 2.5
                snapshot told
                screenshot told.png
                wait-screen DebugPlay timeout=60
                wait 1
                screenshot cover.png
                wait-world Wilds timeout=120
                wait 1
                snapshot back
                screenshot back.png
                quit
                """, s_timeout, WebServiceChoice.Switch, url);

            // The script takes this screenshot right after its "told" snapshot and before it waits
            // for the cover, so once the file exists the values to compare later are already
            // recorded.
            string told = Path.Combine(sandbox.Folder, "told.png");
            Assert.True(await Until(() => File.Exists(told) || run.IsCompleted, TimeSpan.FromSeconds(200)), "the fights never ended");
            // Until also stops when the client ends, so its true result alone does not show that
            // the client is still playing.
            if (run.IsCompleted)
            {
                Assert.Fail("the client ended before the service was killed: " + (await run).Describe());
            }
            // Killed outright, as a crash would: nothing is written at the end.
            service.Kill(entireProcessTree: true);
            // The old process must be gone before the restart, because the new one needs the same
            // port and state folder.
            await service.WaitForExitAsync();
            service.Dispose();
            // Cleared so that the cleanup below does not ask a disposed process for HasExited,
            // which would throw, if a later step fails before the restart.
            service = null;
            string cover = Path.Combine(sandbox.Folder, "cover.png");
            if (!await Until(() => File.Exists(cover) || run.IsCompleted, TimeSpan.FromSeconds(60)))
            {
                Assert.Fail("no cover after the service went");
            }
            if (run.IsCompleted)
            {
                File.WriteAllText(Path.Combine(sandbox.Folder, "stderr.txt"), (await run).Error);
                Assert.Fail("the client gave up without its cover: " + (await run).Describe());
            }
            // Prolongs the outage after the cover has been seen; an attempt to reconnect in this
            // time finds no service on the port.
            await Task.Delay(TimeSpan.FromSeconds(4));
            service = await StartServiceAsync(port, state);
            // Started only once the new service has answered, so its start-up time does not count
            // against the client.
            var returned = Stopwatch.StartNew();
            string back = Path.Combine(sandbox.Folder, "back.png");
            // The wait is longer than the 30 seconds allowed below, so a client back after 42
            // seconds gets past here and fails there with its time in the message.
            Assert.True(await Until(() => File.Exists(back) || run.IsCompleted, TimeSpan.FromSeconds(60)), "the client did not come back");
            double seconds = returned.Elapsed.TotalSeconds;
            var played = await run;
            Assert.True(played.ExitCode == 0, played.Describe());
            Assert.True(seconds <= 30, $"back in the world {seconds:0.#} s after the service returned");

            var before = played.Snapshot("told");
            var after = played.Snapshot("back");
            Assert.Equal("Wilds", after.World);
            Assert.True(after.Level >= before.Level && after.Experience >= before.Experience,
                $"level {before.Level} and experience {before.Experience} were told of; back with {after.Level} and {after.Experience}");
            // Compared whole, unlike the level and experience above, which may have grown: an item
            // lost or added across the restart fails.
            Assert.Equal(before.Bag, after.Bag);
            Assert.Equal(before.Equips, after.Equips);
            Assert.Empty(played.State.Alerts ?? []);

            // The cover says what is going on in light letters across the middle of a dark screen; the world after it is no cover.
            using (var shot = Picture.Read(cover))
            {
                // Looks at the middle half of the width, in 40 rows from 30 above the centre: for
                // 800 by 600 that is x 200 to 599 and y 270 to 309.
                Assert.True(shot.Count(shot.Width / 4, (shot.Height / 2) - 30, shot.Width / 2, 40, static (r, g, b) => r > 200 && g > 200 && b > 180) > 300,
                    "no words on the reconnecting cover");
                Assert.True(shot.Count(0, 0, shot.Width, shot.Height / 4, static (r, g, b) => r + g + b > 120) < 50, "the cover does not hide the world");
            }
            using (var shot = Picture.Read(back))
            {
                // The same top quarter and brightness test as for the cover, with the opposite
                // outcome expected.
                Assert.True(shot.Count(0, 0, shot.Width, shot.Height / 4, static (r, g, b) => r + g + b > 120) > 10_000, "the world is not drawn after coming back");
            }
        }
        finally
        {
            // Reached with a live service after a pass as well as after most failures; the pattern
            // is false for null, so a failure between kill and restart skips it.
            if (service is { HasExited: false })
            {
                service.Kill(entireProcessTree: true);
                // The process may hold files in the state folder, which could make the delete
                // below fail until it has exited.
                await service.WaitForExitAsync();
            }
            service?.Dispose();
            Directory.Delete(state, recursive: true);
        }
    }

    /// <summary>The standalone service on the port with its state folder; returns once it answers.</summary>
    private static async Task<Process> StartServiceAsync(int port, string state)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Quarn.DevService.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each entry is passed as an argument of its own, so a path with spaces needs no quoting.
        foreach (string a in (string[])[dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--state", state, "--world", "Wilds", "--save-interval", "1"])
        {
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info)!;
        // The service's own lines go beside the scenario's report, for a run that needs reading.
        var log = File.AppendText(Path.Combine(AppContext.BaseDirectory, "play", "reconnect", "service.log"));
        // Flushes every line, so the log is readable up to the moment the service is killed.
        log.AutoFlush = true;
        // Output and error lines arrive on different threads, so both handlers lock the one
        // writer.
        process.OutputDataReceived += (_, e) => { lock (log) { log.WriteLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (log) { log.WriteLine(e.Data); } };
        process.Exited += (_, _) => { lock (log) { log.Dispose(); } };
        // Without this the Exited handler, which closes the log, would not be called.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(2) };
        bool up = await Until(async () =>
        {
            try
            {
                // Any HTTP status counts as up, since GetAsync throws only when no response
                // arrives.
                using var response = await http.GetAsync("v1/hello");
                return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // An exited process ends the polling at once instead of using up the 60 seconds;
                // the assertion below then tells this case from a real answer.
                return process.HasExited;
            }
        }, TimeSpan.FromSeconds(60));
        Assert.True(up && !process.HasExited, "the service did not start on port " + port);
        return process;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released again on return for the
        // service to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static Task<bool> Until(Func<bool> done, TimeSpan within) => Until(() => Task.FromResult(done()), within);

    private static async Task<bool> Until(Func<Task<bool>> done, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (await done())
            {
                return true;
            }
            await Task.Delay(200);
        }
        // One last check, for a condition that came true during the final delay.
        return await done();
    }

    /// <summary>A screenshot's pixels, rows from the top.</summary>
    private sealed class Picture(StbImageSharp.ImageResult image) : IDisposable
    {
        public int Width => image.Width;

        public int Height => image.Height;

        public static Picture Read(string png)
        {
            using var stream = File.OpenRead(png);
            return new Picture(StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlue));
        }

        public int Count(int x0, int y0, int w, int h, Func<int, int, int, bool> match)
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                {
                    // Three bytes per pixel, row by row: in an image 800 wide, x 5 and y 2 give
                    // (1600 + 5) * 3 = 4815.
                    int i = ((y * Width) + x) * 3;
                    n += match(image.Data[i], image.Data[i + 1], image.Data[i + 2]) ? 1 : 0;
                }
            }
            return n;
        }

        public void Dispose()
        {
        }
    }
}
