using System.Diagnostics;

namespace Quarn.Engine.Platform;

/// <summary>Asks the player for a file to save to or to open.</summary>
public interface IFileDialogs
{
    /// <summary>A path to save to, or null when the player cancelled.</summary>
    Task<string?> SaveFileAsync(string title, string suggestedName, CancellationToken cancel = default);

    /// <summary>A path of an existing file to open, or null when the player cancelled.</summary>
    Task<string?> OpenFileAsync(string title, string suggestedName, CancellationToken cancel = default);
}

/// <summary>What a dialog program said: its exit code and its standard output.</summary>
public readonly record struct DialogResult(int ExitCode, string Output);

/// <summary>
/// The desktop's dialogs through <c>zenity</c> when it is installed (its arguments are passed one by one, never
/// through a shell); without it, the suggested name inside the data folder (for opening, only when that file exists).
/// </summary>
public sealed class ZenityFileDialogs : IFileDialogs
{
    private readonly string _dataFolder;
    private readonly Func<string?> _findZenity;
    private readonly Func<ProcessStartInfo, CancellationToken, Task<DialogResult>> _run;

    public ZenityFileDialogs(string dataFolder, Func<string?>? findZenity = null,
        Func<ProcessStartInfo, CancellationToken, Task<DialogResult>>? run = null)
    {
        _dataFolder = dataFolder;
        _findZenity = findZenity ?? (static () => FindOnPath("zenity"));
        _run = run ?? RunProcess;
    }

    public Task<string?> SaveFileAsync(string title, string suggestedName, CancellationToken cancel = default) =>
        Ask(title, suggestedName, save: true, cancel);

    public Task<string?> OpenFileAsync(string title, string suggestedName, CancellationToken cancel = default) =>
        Ask(title, suggestedName, save: false, cancel);

    private async Task<string?> Ask(string title, string suggestedName, bool save, CancellationToken cancel)
    {
        string name = SafeFileName(suggestedName);
        string inData = Path.Combine(_dataFolder, name);
        string? zenity = _findZenity();
        if (zenity == null)
        {
            if (save)
            {
                Directory.CreateDirectory(_dataFolder);
                return inData;
            }
            return File.Exists(inData) ? inData : null;
        }
        var start = new ProcessStartInfo(zenity)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--file-selection");
        start.ArgumentList.Add("--title=" + title);
        start.ArgumentList.Add("--filename=" + inData);
        if (save)
        {
            start.ArgumentList.Add("--save");
            start.ArgumentList.Add("--confirm-overwrite");
        }
        var result = await _run(start, cancel).ConfigureAwait(false);
        // Exit 1 is the player's cancel; anything else but 0 is the program failing: no file either way.
        string path = result.Output.TrimEnd('\r', '\n');
        if (result.ExitCode != 0 || path.Length == 0 || !Path.IsPathRooted(path))
        {
            return null;
        }
        return save || File.Exists(path) ? path : null;
    }

    /// <summary>The last part of a name, with characters no file name may hold replaced; "file" when nothing is left.</summary>
    public static string SafeFileName(string? name)
    {
        string last = Path.GetFileName((name ?? "").Replace('\\', '/'));
        var chars = last.ToCharArray();
        var invalid = Path.GetInvalidFileNameChars();
        for (int i = 0; i < chars.Length; i++)
        {
            if (Array.IndexOf(invalid, chars[i]) >= 0 || char.IsControl(chars[i]))
            {
                chars[i] = '_';
            }
        }
        string clean = new string(chars).Trim();
        return clean.Length == 0 || clean is "." or ".." ? "file" : clean;
    }

    /// <summary>The first executable file of that name on <c>PATH</c>.</summary>
    public static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (Path.IsPathRooted(candidate) && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static async Task<DialogResult> RunProcess(ProcessStartInfo start, CancellationToken cancel)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the dialog program did not start");
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        try
        {
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        return new DialogResult(process.ExitCode, await output.ConfigureAwait(false));
    }
}
