using System.Diagnostics;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Play;
using Quarn.Client.Service;
using Quarn.Client.Tests.Window;
using Quarn.Testing;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A client's own data and config folders (XDG_DATA_HOME, XDG_CONFIG_HOME) and the scenario's output folder beside
/// the test assembly (play/&lt;scenario&gt;/), where the report and the screenshots a script writes by a relative name go.
/// </summary>
internal sealed class PlaySandbox : IDisposable
{
    // Unless firstRun, the device has seen the first-run credits already, so a scenario at the menus does not sit
    // through them.
    public PlaySandbox(string scenario, string? name = null, bool firstRun = false)
    {
        Folder = Path.Combine(AppContext.BaseDirectory, "play", scenario, name ?? "");
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
        Directory.CreateDirectory(Folder);
        Home = Directory.CreateTempSubdirectory("quarn-play-").FullName;
        DataHome = Path.Combine(Home, "data");
        ConfigHome = Path.Combine(Home, "config");
        Directory.CreateDirectory(DataHome);
        Directory.CreateDirectory(ConfigHome);
        if (!firstRun)
        {
            string prefs = Path.Combine(ConfigHome, "Quarn");
            Directory.CreateDirectory(prefs);
            File.WriteAllText(Path.Combine(prefs, "preferences.json"), """{ "text": {}, "int": { "shown_credits": 1 }, "float": {} }""");
        }
    }

    /// <summary>Where the run's report and screenshots go; the client runs in it.</summary>
    public string Folder { get; }

    public string Home { get; }

    public string DataHome { get; }

    public string ConfigHome { get; }

    /// <summary>The client's data folder (preferences live under ConfigHome).</summary>
    public string ClientData => Path.Combine(DataHome, "Quarn");

    public string ReportPath => Path.Combine(Folder, "report.json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
            // A client killed on a time-out may still hold a file for a moment; the temp folder is swept later.
        }
    }
}

/// <summary>What one scripted client run left: its exit code and output, the parsed report, the screenshots.</summary>
internal sealed record PlayRun(int ExitCode, string Output, string Error, string Folder, JsonElement? Report, IReadOnlyList<string> Screenshots)
{
    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    /// <summary>The state at exit, from the report.</summary>
    public PlayState State => Report is { } r ? r.Deserialize<PlayState>(s_json)! : throw new InvalidOperationException("no report was written\n" + Error);

    public IReadOnlyList<PlayState> Snapshots => Report is { } r && r.TryGetProperty("snapshots", out var s)
        ? s.Deserialize<List<PlayState>>(s_json)!
        : [];

    public IReadOnlyList<StepResult> Steps => Report is { } r && r.TryGetProperty("steps", out var s)
        ? s.Deserialize<List<StepResult>>(s_json)!
        : [];

    public PlayState Snapshot(string label) =>
        Snapshots.FirstOrDefault(s => s.Label == label) ?? throw new InvalidOperationException($"no snapshot '{label}' in the report");

    /// <summary>The run's output for an assertion's message.</summary>
    public string Describe() => $"exit {ExitCode}\n--- stderr\n{Tail(Error)}\n--- report\n{(Report is { } r ? r.GetRawText() : "(none)")}";

    private static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;
}

/// <summary>
/// Runs the built client (quarn.dll beside the tests) as a process with a play script, under the test's display,
/// each run with its own data folders and a bounded time, and reads back its report and screenshots. Two clients
/// can share one local service started in the test process.
/// </summary>
internal static class PlayHarness
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(150);

    /// <summary>
    /// How many scripted clients with their own embedded service play at once: every one renders on the same X server
    /// in software, and a crowd of them slows each frame until walks and fights lose their timing.
    /// </summary>
    public static readonly int MaxConcurrentClients = Math.Clamp(Environment.ProcessorCount / 4, 3, 4);

    private static readonly SemaphoreSlim s_clients = new(MaxConcurrentClients);

    /// <summary>Skips (or fails in CI) without a display.</summary>
    public static void RequireDisplay() => Display.Require();

    /// <summary>Runs one client with the embedded service.</summary>
    public static PlayRun Run(string scenario, string script, TimeSpan? timeout = null, params string[] args)
    {
        using var sandbox = new PlaySandbox(scenario);
        return Run(sandbox, script, timeout, args);
    }

    public static PlayRun Run(PlaySandbox sandbox, string script, TimeSpan? timeout = null, params string[] args) =>
        RunAsync(sandbox, script, timeout ?? DefaultTimeout, args).GetAwaiter().GetResult();

    /// <summary>Runs the script in a client and waits for it, killing the client if it overruns.</summary>
    public static Task<PlayRun> RunAsync(PlaySandbox sandbox, string script, TimeSpan timeout, params string[] args) =>
        RunAsync(sandbox, script, timeout, new Dictionary<string, string?>(), args);

    /// <summary>As above, with variables set in (or, when null, removed from) the client's environment.</summary>
    public static async Task<PlayRun> RunAsync(PlaySandbox sandbox, string script, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string scriptPath = Path.Combine(sandbox.Folder, "script.play");
        await File.WriteAllTextAsync(scriptPath, script);
        var all = new List<string> { "--play", scriptPath, "--report", sandbox.ReportPath };
        all.AddRange(args);
        // Clients sharing a service play together, so they never queue; the others take turns. The time-out counts
        // from the client's start, not from the wait for a turn.
        if (args.Contains(WebServiceChoice.Switch))
        {
            return await RetriedAsync(() => PlayAsync(sandbox, all, timeout, environment));
        }
        await s_clients.WaitAsync();
        try
        {
            return await RetriedAsync(() => PlayAsync(sandbox, all, timeout, environment));
        }
        finally
        {
            s_clients.Release();
        }
    }

    private static async Task<PlayRun> PlayAsync(PlaySandbox sandbox, List<string> all, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment)
    {
        using var process = Start(sandbox, all, environment);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"the client did not finish its script within {timeout.TotalSeconds} s\n{Tail(await stderr)}");
        }
        return Collect(sandbox, process.ExitCode, await stdout, await stderr);
    }

    /// <summary>Set to 0 to play every scenario once, a client that died opening its window included.</summary>
    public const string RetryVariable = "QUARN_PLAY_RETRY";

    /// <summary>
    /// Plays once more when the first client died opening its window (exit 139 before any step, so no report): the
    /// software renderer under a loaded display, not the script. Any other end, a crash after the start included, stands.
    /// Each replay is written to stderr and to play/retries.log beside the tests, so a run can tell how often it happened.
    /// </summary>
    public static PlayRun Retried(Func<PlayRun> play) => Retried(play, RetryAllowed(), LogRetry);

    /// <summary>As <see cref="Retried(Func{PlayRun})"/>, for a run played asynchronously.</summary>
    public static Task<PlayRun> RetriedAsync(Func<Task<PlayRun>> play) => RetriedAsync(play, RetryAllowed(), LogRetry);

    internal static PlayRun Retried(Func<PlayRun> play, bool allowed, Action<PlayRun> log)
    {
        var run = play();
        if (!allowed || !DiedOpening(run))
        {
            return run;
        }
        log(run);
        return play();
    }

    internal static async Task<PlayRun> RetriedAsync(Func<Task<PlayRun>> play, bool allowed, Action<PlayRun> log)
    {
        var run = await play();
        if (!allowed || !DiedOpening(run))
        {
            return run;
        }
        log(run);
        return await play();
    }

    internal static bool RetryAllowed(string? setting) => setting != "0";

    private static bool RetryAllowed() => RetryAllowed(Environment.GetEnvironmentVariable(RetryVariable));

    private static readonly Lock s_retryLogLock = new();

    private static void LogRetry(PlayRun run)
    {
        string line = $"{DateTime.UtcNow:O} {run.Folder}: the client died opening its window (exit {run.ExitCode}); playing it once more ({RetryVariable}=0 to switch this off)";
        Console.Error.WriteLine(line);
        lock (s_retryLogLock)
        {
            string folder = Path.Combine(AppContext.BaseDirectory, "play");
            Directory.CreateDirectory(folder);
            File.AppendAllText(Path.Combine(folder, "retries.log"), line + Environment.NewLine);
        }
    }

    private static bool DiedOpening(PlayRun run) => run.ExitCode == 139 && run.Report == null;

    /// <summary>
    /// Two clients playing at once against one local service (web service and game server) started here on
    /// 127.0.0.1, each with its own data folders and with <c>--service</c> pointing at it.
    /// </summary>
    public static async Task<(PlayRun A, PlayRun B)> RunTwoAsync(string scenario, string scriptA, string scriptB, TimeSpan? timeout = null, string? world = null)
    {
        using var a = new PlaySandbox(scenario, "a");
        using var b = new PlaySandbox(scenario, "b");
        string state = Directory.CreateTempSubdirectory("quarn-play-service-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, world);
            var time = timeout ?? DefaultTimeout;
            var runA = RunAsync(a, scriptA, time, WebServiceChoice.Switch, service.BaseUrl);
            var runB = RunAsync(b, scriptB, time, WebServiceChoice.Switch, service.BaseUrl);
            return (await runA, await runB);
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    /// <summary>Starts the client in the sandbox with these arguments; the caller waits for it or stops it.</summary>
    public static Process Start(PlaySandbox sandbox, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "quarn.dll");
        Assert.True(File.Exists(dll), $"client not built next to the tests: {dll}");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = sandbox.Folder,
        };
        info.Environment["XDG_DATA_HOME"] = sandbox.DataHome;
        info.Environment["XDG_CONFIG_HOME"] = sandbox.ConfigHome;
        info.Environment.Remove(WebServiceChoice.EnvironmentVariable);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        info.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the client");
    }

    private static PlayRun Collect(PlaySandbox sandbox, int exitCode, string output, string error)
    {
        JsonElement? report = null;
        if (File.Exists(sandbox.ReportPath))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(sandbox.ReportPath));
            report = doc.RootElement.Clone();
        }
        var shots = Directory.GetFiles(sandbox.Folder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        return new PlayRun(exitCode, output, error, sandbox.Folder, report, shots);
    }

    private static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;
}
