/*
 * Runs quarn.dll from the test output folder under dotnet, waits for it up to a time limit and
 * returns its exit code and both output streams. A missing build or an overrun fails the calling
 * test; a non-zero exit code is left for the caller to judge.
 */
using System.Diagnostics;

namespace Quarn.Client.Tests.Window;

/// <summary>Starts the built client as its own process, the way a player does.</summary>
internal static class ClientProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string>(), args);

    /// <summary>Runs the client with extra environment variables (for example its own data and config folders).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "quarn.dll");
        Assert.True(File.Exists(dll), $"client not built next to the tests: {dll}");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
        {
            // The child inherits this process's environment, and an entry here replaces the
            // inherited one of the same name.
            info.Environment[name] = value;
        }
        info.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the client");
        // Both streams are drained while the client runs; otherwise a full pipe would block it
        // until the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Child processes are killed too, so none outlives the failed test.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"client did not exit within {timeout.TotalSeconds} s");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
