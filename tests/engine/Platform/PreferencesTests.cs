/*
 * Checks that preferences survive a save and reload, that damaged or oversized files are met with
 * a warning and an empty or partial store, and that saved files are private. It also covers the
 * data folder and the shell that opens links and folders. RecordingLog collects warnings for the
 * tests to inspect, and a delegate that only records takes the place of starting a process. Each
 * test has its own temporary folder.
 */
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarn-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Round_trip_keeps_kinds_and_values()
    {
        var log = new RecordingLog();
        // The "sub" folder does not exist yet, so Save has to create it.
        string path = Path.Combine(_dir, "sub", "prefs.json");
        var p = new Preferences(path, log);
        p.SetString("_option_Name", "Zoë \"quoted\"");
        p.SetInt("_option_TargetFps", 144);
        p.SetFloat("_option_UIScale", 1.25f);
        // JSON has no number for NaN, so this value needs its own handling to survive the file.
        p.SetFloat("nan", float.NaN);
        p.SetInt("gone", 1);
        p.Delete("gone");
        Assert.True(p.Save());

        // A second instance on the same path knows only what Save wrote to disk.
        var q = new Preferences(path, log);
        Assert.Equal("Zoë \"quoted\"", q.GetString("_option_Name"));
        Assert.Equal(144, q.GetInt("_option_TargetFps"));
        Assert.Equal(1.25f, q.GetFloat("_option_UIScale"));
        Assert.True(float.IsNaN(q.GetFloat("nan")));
        Assert.False(q.Has("gone"));
        // Another kind reads as the default.
        Assert.Equal(7, q.GetInt("_option_Name", 7));
        Assert.Equal("d", q.GetString("missing", "d"));
        Assert.Empty(log.Entries);
        // One file in the folder means that saving left no temporary file behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [SkippableFact]
    public void Saved_file_is_owner_only_even_when_it_existed_with_wider_mode()
    {
        if (OperatingSystem.IsWindows())
        {
            // Skip.If throws here, so the return is never reached when running; it marks for
            // platform analysis that the Unix-only calls below do not run on Windows.
            Skip.If(true, "file modes are a Unix matter");
            return;
        }
        string path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{}");
        // The bits are mode 644: the owner may read and write, everyone else may read. Save has to
        // narrow an existing file to 600, not just create new ones that way.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        var p = new Preferences(path, new RecordingLog());
        p.SetString("token", "secret");
        Assert.True(p.Save());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// The first two rows fail as a whole, one as invalid JSON and one for not being an object. In
    /// the third only entry "a" is bad, being text where an integer belongs.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"a\": \"text\"}, \"text\": {\"b\": \"ok\"}}")]
    public void Unreadable_file_starts_empty_or_skips_bad_entries_with_a_warning(string content)
    {
        string path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, content);
        var log = new RecordingLog();
        var p = new Preferences(path, log);
        Assert.False(p.Has("a"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Huge_file_starts_empty_with_a_warning_without_being_read_into_memory()
    {
        string path = Path.Combine(_dir, "prefs.json");
        using (var f = File.Create(path))
        {
            // SetLength gives the file a size one byte over the limit without writing that much
            // data.
            f.SetLength(Preferences.MaxFileBytes + 1);
        }
        var log = new RecordingLog();
        // The counter covers only the current thread, so it is read just before and just after the
        // constructor, which runs on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var p = new Preferences(path, log);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < (1 << 20), "the file was read whole");
        Assert.Empty(p.Keys);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Folders_follow_xdg_variables()
    {
        var info = new AppInfo("Quarn", "1.0");
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block; a null there removes it again.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-data");
            Assert.Equal("/tmp/xdg-data/Quarn", info.DataFolder);
            // A relative path is ignored in favour of the default under the home folder. The same
            // AppInfo gives both answers, so the folder is worked out at each read.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "Quarn"), info.DataFolder);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
        // The name becomes a folder name, so one that would climb out of the data folder is
        // rejected at construction.
        Assert.Throws<ArgumentException>(() => new AppInfo("../evil", "1"));
    }

    [Theory]
    [InlineData("https://example.org/a b", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Shell_opens_only_web_addresses_as_one_argument(string url, bool opened)
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // The launcher only records the request and reports success, so no browser opens.
        var shell = new Shell(new RecordingLog(), info => { started.Add(info); return true; });
        Assert.Equal(opened, shell.OpenUrl(url));
        if (opened)
        {
            var info = Assert.Single(started);
            Assert.Equal("xdg-open", info.FileName);
            Assert.False(info.UseShellExecute);
            // The address with a space must stay one argument and not be split in two.
            Assert.Single(info.ArgumentList);
        }
        else
        {
            Assert.Empty(started);
        }
    }

    [Fact]
    public void Shell_opens_existing_folders_only()
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        var shell = new Shell(new RecordingLog(), info => { started.Add(info); return true; });
        Assert.True(shell.OpenFolder(_dir));
        Assert.False(shell.OpenFolder(Path.Combine(_dir, "missing")));
        // Single also shows that the missing folder started nothing.
        Assert.Equal(_dir, Assert.Single(started).ArgumentList[0]);
    }
}
