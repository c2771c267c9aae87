using System.Diagnostics;
using Quarn.Engine.Platform;
using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;

namespace MapEditor.Ui;

/// <summary>One entry of a file dialog's type list: a name and the extensions it shows, without dots ("*" for all).</summary>
public sealed record FileFilter(string Name, IReadOnlyList<string> Extensions);

/// <summary>
/// Where the editor asks the user for a file. An answer of "" means the user cancelled; the editor then does nothing.
/// </summary>
public interface IFileDialog
{
    Task<string> OpenFileAsync(string title, string startFolder, IReadOnlyList<FileFilter> filters);

    Task<string> SaveFileAsync(string title, string startFolder, string defaultName, IReadOnlyList<FileFilter> filters);
}

/// <summary>The desktop's own file chooser when zenity is installed, else the editor's path field.</summary>
public static class FileDialogs
{
    /// <summary>Set to "field" to take the path field even where zenity is installed (scripted runs type into it).</summary>
    public const string ChoiceVariable = "QUARN_FILE_DIALOG";

    public static IFileDialog ForThisMachine()
    {
        if (!string.Equals(Environment.GetEnvironmentVariable(ChoiceVariable), "field", StringComparison.Ordinal)
            && ZenityFileDialog.Find() is { } zenity)
        {
            return new ZenityFileDialog(zenity);
        }
        return new PathFieldDialog();
    }
}

/// <summary>
/// The desktop's file chooser through <c>zenity --file-selection</c>, run with an argument list (never a shell
/// string) and awaited without holding the frame.
/// </summary>
public sealed class ZenityFileDialog(string executable) : IFileDialog
{
    public string Executable { get; } = executable;

    /// <summary>The zenity on the search path, or none.</summary>
    public static string? Find()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, "zenity");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public Task<string> OpenFileAsync(string title, string startFolder, IReadOnlyList<FileFilter> filters) =>
        RunAsync(Arguments(title, startFolder, null, filters));

    public Task<string> SaveFileAsync(string title, string startFolder, string defaultName, IReadOnlyList<FileFilter> filters) =>
        RunAsync(Arguments(title, startFolder, defaultName, filters));

    /// <summary>The argument list for one question; a default name makes it a save question that asks before overwriting.</summary>
    public static IReadOnlyList<string> Arguments(string title, string startFolder, string? defaultName, IReadOnlyList<FileFilter> filters)
    {
        ArgumentNullException.ThrowIfNull(filters);
        var args = new List<string> { "--file-selection", "--title=" + title };
        if (defaultName != null)
        {
            args.Add("--save");
            args.Add("--confirm-overwrite");
        }
        string start = startFolder.Length > 0 ? startFolder.TrimEnd('/') + "/" : "";
        if (start.Length > 0 || defaultName != null)
        {
            string name = defaultName == null ? "" : defaultName + (filters.Count > 0 && filters[0].Extensions.Count > 0 && filters[0].Extensions[0] != "*" ? "." + filters[0].Extensions[0] : "");
            args.Add("--filename=" + start + name);
        }
        foreach (var filter in filters)
        {
            args.Add("--file-filter=" + filter.Name + " | " + string.Join(' ', filter.Extensions.Select(static e => e == "*" ? "*" : "*." + e)));
        }
        return args;
    }

    private async Task<string> RunAsync(IReadOnlyList<string> args)
    {
        var info = new ProcessStartInfo(Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var process = Process.Start(info);
            if (process == null)
            {
                return "";
            }
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(true);
            // Zenity answers 1 for a cancelled dialog and prints nothing.
            return process.ExitCode == 0 ? (await output.ConfigureAwait(true)).Trim('\n', '\r') : "";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            ClientServices.Log.Error("The file chooser could not run: " + e.Message);
            return "";
        }
    }
}

/// <summary>
/// The editor's own file question where the desktop has no chooser: an alert with a path field. A relative path is
/// taken from the working folder and a leading "~/" from the home folder; a save without an extension gets the
/// first filter's.
/// </summary>
public sealed class PathFieldDialog : IFileDialog
{
    public const string Placeholder = "Path of the map file";

    public Task<string> OpenFileAsync(string title, string startFolder, IReadOnlyList<FileFilter> filters) =>
        AskAsync(title, startFolder.Length > 0 ? startFolder.TrimEnd('/') + "/" : "", filters, save: false);

    public Task<string> SaveFileAsync(string title, string startFolder, string defaultName, IReadOnlyList<FileFilter> filters)
    {
        string start = startFolder.Length > 0 ? startFolder.TrimEnd('/') + "/" : "";
        return AskAsync(title, start + WithExtension(defaultName, filters), filters, save: true);
    }

    private static async Task<string> AskAsync(string title, string defaultText, IReadOnlyList<FileFilter> filters, bool save)
    {
        var frame = Alert.Show(title, EditorText.Get(EditorText.PathPrompt),
            [new AlertButtonDescriptor(AlertButtonType.Green, EditorText.Get(EditorText.Okay)), EditorText.Get(EditorText.Cancel)],
            new AlertInputDescriptor(true, Placeholder, defaultText));
        // The path is typed at once, without a click into the field first.
        if (frame.InputField is { } field)
        {
            Menu.SelectObject(field.Object);
        }
        var (index, text) = await frame.InputAsync().ConfigureAwait(true);
        return index == 0 ? Resolve(text, save ? filters : null) : "";
    }

    /// <summary>The full path the typed text names, or "" for a blank one.</summary>
    public static string Resolve(string text, IReadOnlyList<FileFilter>? saveFilters = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        string path = text.Trim();
        if (path.Length == 0)
        {
            return "";
        }
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            path = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + path[1..];
        }
        if (saveFilters != null && Path.GetExtension(path).Length == 0 && !path.EndsWith('/'))
        {
            path = WithExtension(path, saveFilters);
        }
        return Path.GetFullPath(path);
    }

    private static string WithExtension(string name, IReadOnlyList<FileFilter> filters) =>
        filters.Count > 0 && filters[0].Extensions.Count > 0 && filters[0].Extensions[0] != "*" ? name + "." + filters[0].Extensions[0] : name;
}
