/*
 * Checks the platform services against fakes that each test controls: a folder laid out like the
 * Linux power supply tree, a recorded process launcher and a headless platform. The exceptions are
 * the ping to loopback and the memory size, which come from the real machine. Each test works in
 * its own temporary folder, made by the constructor and removed by Dispose. A recurring rule is
 * that bad or missing input gives an "unknown" or null answer and not an exception.
 */
using System.Diagnostics;
using Quarn.Engine.Platform;

namespace Quarn.Engine.Tests.Platform;

public sealed class PlatformServiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quarn-platform-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Dispose deletes the folder without checking for it, so it has to exist even in tests that
    /// write nothing.
    /// </summary>
    public PlatformServiceTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes one power supply entry. A null capacity or status leaves that file out, and every
    /// value ends in a newline as in the real tree, so the reader has to trim it.
    /// </summary>
    private void Supply(string name, string type, string? capacity, string? status)
    {
        string d = Path.Combine(_dir, "power", name);
        Directory.CreateDirectory(d);
        File.WriteAllText(Path.Combine(d, "type"), type + "\n");
        if (capacity != null)
        {
            File.WriteAllText(Path.Combine(d, "capacity"), capacity + "\n");
        }
        if (status != null)
        {
            File.WriteAllText(Path.Combine(d, "status"), status + "\n");
        }
    }

    /// <summary>
    /// Capacity is divided by 100, so 57 becomes 0.57. A value above 100 or one that is no number
    /// gives -1 without spoiling the status: 140 with "Charging" still reads as charging. In the
    /// last row neither entry is a battery, so its capacity and status are ignored.
    /// </summary>
    [Theory]
    [InlineData("Battery", "57", "Discharging", 0.57f, BatteryStatus.Discharging)]
    [InlineData("Battery", "100", "Full", 1f, BatteryStatus.Full)]
    [InlineData("Battery", "80", "Not charging", 0.8f, BatteryStatus.NotCharging)]
    [InlineData("Battery", "140", "Charging", -1f, BatteryStatus.Charging)]
    [InlineData("Battery", "lots", "Sparkling", -1f, BatteryStatus.Unknown)]
    [InlineData("Battery", null, null, -1f, BatteryStatus.Unknown)]
    [InlineData("Mains", "57", "Charging", -1f, BatteryStatus.Unknown)]
    public void Sysfs_battery_reads_the_first_battery_and_anything_odd_is_unknown(string type, string? capacity, string? status,
        float level, BatteryStatus expected)
    {
        // A mains adapter listed first must not be taken for the battery.
        Supply("AC", "Mains", null, null);
        // The entry is called BAT0 even when its type is Mains, so the type file has to decide and
        // not the folder name.
        Supply("BAT0", type, capacity, status);
        var battery = new SysfsBattery(Path.Combine(_dir, "power"));
        Assert.Equal(level, battery.Level, 3);
        Assert.Equal(expected, battery.Status);
    }

    [Fact]
    public void Sysfs_battery_without_the_folder_is_unknown()
    {
        var battery = new SysfsBattery(Path.Combine(_dir, "absent"));
        Assert.Equal((-1f, BatteryStatus.Unknown), (battery.Level, battery.Status));
    }

    [Fact]
    public void Device_id_is_made_once_kept_across_runs_and_a_mangled_file_is_replaced()
    {
        string folder = Path.Combine(_dir, "data");
        string first = new StoredDeviceId(folder).Value;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // A new instance stands for the next run and can only know the id from the file.
        Assert.Equal(first, new StoredDeviceId(folder).Value);
        // The file holds the bare id, without a trailing newline.
        Assert.Equal(first, File.ReadAllText(Path.Combine(folder, StoredDeviceId.FileName)));

        // This text is not 32 hex digits, so a new id is made, and the last check shows that it
        // was stored too.
        File.WriteAllText(Path.Combine(folder, StoredDeviceId.FileName), "not an id");
        string second = new StoredDeviceId(folder).Value;
        Assert.Matches("^[0-9a-f]{32}$", second);
        Assert.NotEqual(first, second);
        Assert.Equal(second, new StoredDeviceId(folder).Value);
    }

    /// <summary>
    /// Refused are an empty name, a leading dash that a command could take for an option, spaces,
    /// an empty label as in "a..b", a label ending in a hyphen, and shell characters.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("eu-1.example.test", true)]
    [InlineData("", false)]
    [InlineData("-c", false)]
    [InlineData("host name", false)]
    [InlineData("a..b", false)]
    [InlineData("bad-.host", false)]
    [InlineData("x;rm", false)]
    public void Pinger_sends_only_addresses_and_plain_names(string host, bool plain) => Assert.Equal(plain, IcmpPinger.IsPlainHost(host));

    [Fact]
    public async Task Pinger_gets_a_round_trip_from_loopback_and_nothing_for_refused_hosts_or_no_time()
    {
        var pinger = new IcmpPinger();
        // This ping really goes out, so the machine running the test must allow one to loopback.
        int? ms = await pinger.PingAsync("127.0.0.1", TimeSpan.FromSeconds(2));
        Assert.NotNull(ms);
        Assert.InRange(ms!.Value, 0, 2000);
        Assert.Null(await pinger.PingAsync("-c 1 127.0.0.1", TimeSpan.FromSeconds(1)));
        Assert.Null(await pinger.PingAsync("127.0.0.1", TimeSpan.Zero));
    }

    /// <summary>
    /// The shift binds tighter than the comparison, so the bound is 1,048,576 bytes, which is only
    /// a plausibility check.
    /// </summary>
    [Fact]
    public void Memory_size_comes_from_the_runtime() => Assert.True(PlatformServices.RuntimeMemoryBytes > 1L << 20);

    /// <summary>
    /// Takes the place of the process launcher: it keeps each start request and completes at once
    /// with Answer. Answer is read at the time of the call, so a test can change it between
    /// dialogs.
    /// </summary>
    private sealed class DialogRunner
    {
        public List<ProcessStartInfo> Started { get; } = [];

        public DialogResult Answer { get; set; }

        public Task<DialogResult> Run(ProcessStartInfo start, CancellationToken cancel)
        {
            Started.Add(start);
            return Task.FromResult(Answer);
        }
    }

    [Fact]
    public async Task Zenity_gets_its_arguments_one_by_one_and_a_cancel_is_no_file()
    {
        // Exit code 0 with a path on the output means a choice was made. The semicolon and spaces
        // belong to the file name and must survive; only the final newline goes.
        var runner = new DialogRunner { Answer = new DialogResult(0, "/home/p/clip; rm -rf x.gif\n") };
        var dialogs = new ZenityFileDialogs(_dir, () => "/usr/bin/zenity", runner.Run);
        Assert.Equal("/home/p/clip; rm -rf x.gif", await dialogs.SaveFileAsync("Save clip", "clip.gif"));
        var start = runner.Started.Single();
        Assert.False(start.UseShellExecute);
        Assert.Equal("/usr/bin/zenity", start.FileName);
        // Each argument is its own list entry, so the space in the title needs no quoting.
        Assert.Equal(["--file-selection", "--title=Save clip", "--filename=" + Path.Combine(_dir, "clip.gif"), "--save", "--confirm-overwrite"],
            start.ArgumentList);

        // Exit code 1 is a cancel and gives null.
        runner.Answer = new DialogResult(1, "");
        Assert.Null(await dialogs.SaveFileAsync("Save clip", "clip.gif"));
        // Opening returns only a file that is there.
        runner.Answer = new DialogResult(0, Path.Combine(_dir, "missing.txt"));
        Assert.Null(await dialogs.OpenFileAsync("Open", "x.txt"));
        File.WriteAllText(Path.Combine(_dir, "here.txt"), "x");
        runner.Answer = new DialogResult(0, Path.Combine(_dir, "here.txt") + "\n");
        Assert.Equal(Path.Combine(_dir, "here.txt"), await dialogs.OpenFileAsync("Open", "x.txt"));
        Assert.DoesNotContain("--save", runner.Started[^1].ArgumentList);
    }

    [Fact]
    public async Task Without_zenity_the_name_lands_in_the_data_folder_never_outside_it()
    {
        string data = Path.Combine(_dir, "data");
        // A null program path means that no dialog can be shown, and the runner throws so that any
        // attempt to start one fails the test.
        var dialogs = new ZenityFileDialogs(data, () => null, (_, _) => throw new InvalidOperationException("no program to run"));
        Assert.Equal(Path.Combine(data, "clip.gif"), await dialogs.SaveFileAsync("Save", "clip.gif"));
        Assert.True(Directory.Exists(data));
        // Only the last part of the suggested name is kept, so "../../etc/passwd" becomes
        // "passwd". A name of ".." leaves nothing usable and becomes "file".
        Assert.Equal(Path.Combine(data, "passwd"), await dialogs.SaveFileAsync("Save", "../../etc/passwd"));
        Assert.Equal(Path.Combine(data, "file"), await dialogs.SaveFileAsync("Save", ".."));
        // Opening gives null until the file is there, then the same path that saving gave.
        Assert.Null(await dialogs.OpenFileAsync("Open", "clip.gif"));
        File.WriteAllText(Path.Combine(data, "clip.gif"), "x");
        Assert.Equal(Path.Combine(data, "clip.gif"), await dialogs.OpenFileAsync("Open", "clip.gif"));
    }

    [Fact]
    public async Task Headless_platform_fakes_every_service()
    {
        var p = new HeadlessPlatform { DisplayWidth = 1600, DisplayHeight = 900 };
        // Sizes are held between 1 and the display: 4000 drops to 1600 and 0 rises to 1.
        p.SetResolution(4000, 0);
        Assert.Equal((1600, 1), (p.ScreenWidth, p.ScreenHeight));
        p.VSyncCount = 2;
        // VSync is true for a count of 2 as well. Turning it off sets the count to 0, and turning
        // it on again gives 1, not the earlier 2.
        Assert.True(p.VSync);
        p.VSync = false;
        Assert.Equal(0, p.VSyncCount);
        p.VSync = true;
        Assert.Equal(1, p.VSyncCount);
        p.TargetFrameRate = -1;
        p.CursorConfined = true;
        Assert.Equal((-1, true), (p.TargetFrameRate, p.CursorConfined));

        // The fakes are set through the concrete type and read through the interface, which shows
        // that both lead to the same objects.
        IPlatform ip = p;
        p.Battery.Level = 0.25f;
        p.Battery.Status = BatteryStatus.Charging;
        Assert.Equal((0.25f, BatteryStatus.Charging), (ip.Battery.Level, ip.Battery.Status));
        p.Pinger.RoundTrips["eu"] = 40;
        Assert.Equal(40, await ip.Pinger.PingAsync("eu", TimeSpan.FromSeconds(1)));
        // The fake compares its 40 ms with the time allowed, so 10 ms gives null, as does a host
        // that has no entry.
        Assert.Null(await ip.Pinger.PingAsync("eu", TimeSpan.FromMilliseconds(10)));
        Assert.Null(await ip.Pinger.PingAsync("us", TimeSpan.FromSeconds(1)));
        p.FileDialogs.SaveAnswer = "/tmp/a.gif";
        Assert.Equal("/tmp/a.gif", await ip.FileDialogs.SaveFileAsync("Save", "a.gif"));
        Assert.Null(await ip.FileDialogs.OpenFileAsync("Open", "a.gif"));
        Assert.Equal([(true, "Save", "a.gif"), (false, "Open", "a.gif")], p.FileDialogs.Asked);
        Assert.Equal(32, ip.DeviceId.Length);
        Assert.True(ip.MemoryBytes > 0);
    }
}
