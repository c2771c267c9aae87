/*
 * Checks how ClipSharing sizes, records, saves and shares gameplay clips, using a fake recorder
 * and a fake share target in place of the platform's. The recorder exposes what ClipSharing sets
 * on it and counts clears, and the share target decides whether there is a gallery and whether it
 * accepts the file. Clip files are real, in a temporary folder that each test creates and deletes,
 * since keeping or deleting them is part of what is tested.
 */
using Microsoft.Extensions.Logging;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Hud;
using Quarn.Testing;

namespace Quarn.Client.WorldView.Clips;

public sealed class ClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each its own folder and
    /// parallel tests cannot delete each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quarn-clips-" + Guid.NewGuid().ToString("N"));

    public ClipTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed class Recorder : IClipRecorder
    {
        public int FrameRate { get; set; } = 30;

        public int MaxFrames { get; set; }

        public bool Recording { get; set; }

        public float DownScale { get; set; }

        public int Clears { get; private set; }

        public string? Export { get; set; }

        public Exception? Fail { get; set; }

        public void ClearFrames() => Clears++;

        /// <summary>
        /// Fail wins over Export and gives a faulted task, so the error appears on awaiting and not
        /// on the call.
        /// </summary>
        public Task<string> ExportGifAsync(int playbackFrameRate) =>
            Fail != null ? Task.FromException<string>(Fail) : Task.FromResult(Export ?? "");
    }

    /// <summary>
    /// The two flags are independent: (true, false) is a phone whose gallery refuses the file.
    /// </summary>
    private sealed class Share(bool gallery, bool saves) : IClipShare
    {
        public List<string> Opened { get; } = [];

        public bool HasGallery => gallery;

        public Task<(bool Saved, string SavedPath)> SaveToGalleryAsync(string path, string album, string fileName) =>
            Task.FromResult((saves, saves ? album + "/" + fileName : ""));

        public void OpenInFileBrowser(string path) => Opened.Add(path);
    }

    /// <summary>
    /// The tighter side decides: 1000 ÷ 1920 = 0.521 and 500 ÷ 1080 = 0.463, so 0.463, and × 0.6 =
    /// 0.278 at low quality. 800 by 400 already fits and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 0.463f)]
    [InlineData(1920, 1080, true, 0.278f)]
    [InlineData(800, 400, false, 1f)]
    [InlineData(800, 400, true, 0.6f)]
    public void Captured_frames_are_at_most_1000_by_500_pixels_and_six_tenths_of_that_at_low_quality(int w, int h, bool low, float scale) =>
        Assert.Equal(scale, ClipSharing.CaptureScale(w, h, low), 3);

    [Fact]
    public void A_clip_holds_five_seconds_and_recording_follows_capture_death_and_connecting()
    {
        var recorder = new Recorder();
        var clips = new ClipSharing { Recorder = recorder };
        clips.OnCaptureOptionChange(20, false, 1920, 1080);
        // 20 frames a second × 5 seconds = 100 frames.
        Assert.Equal(100, recorder.MaxFrames);
        Assert.Equal(0.463f, recorder.DownScale, 3);

        clips.OnCaptureEnabledChange(true, deathScreenShown: true);
        Assert.False(recorder.Recording);
        clips.OnCaptureEnabledChange(true, deathScreenShown: false);
        Assert.True(recorder.Recording);
        clips.OnCaptureEnabledChange(false, false);
        Assert.False(recorder.Recording);
        // Only turning capture off has cleared frames so far; turning it on did not.
        Assert.Equal(1, recorder.Clears);

        clips.OnCaptureEnabledChange(true, false);
        clips.SetConnecting(true, false);
        Assert.False(recorder.Recording);
        // Connecting just pauses the recording. The old frames go when connecting ends, which
        // brings the count to 2.
        Assert.Equal(1, recorder.Clears);
        clips.SetConnecting(false, connectingScreenActive: true);
        Assert.True(recorder.Recording);
        Assert.Equal(2, recorder.Clears);

        // With capture turned off, the end of connecting records nothing.
        clips.OnCaptureEnabledChange(false, false);
        clips.SetConnecting(true, false);
        clips.SetConnecting(false, connectingScreenActive: true);
        Assert.False(recorder.Recording);
    }

    [Fact]
    public async Task On_a_computer_the_clip_stays_and_is_shown_and_a_phone_deletes_it_only_once_the_gallery_took_it()
    {
        string file = Path.Combine(_dir, "clip.gif");
        var logs = new RecordingLog();
        var desktop = new Share(false, false);
        var recorder = new Recorder { Export = file };
        var clips = new ClipSharing { Recorder = recorder, Share = desktop, Log = logs };
        File.WriteAllBytes(file, [1]);
        await clips.SaveClipAsync();
        // Without a gallery the file is shown in the file browser and must stay, as it is the
        // player's only copy.
        Assert.Equal([file], desktop.Opened);
        Assert.True(File.Exists(file));

        clips.Share = new Share(true, saves: false);
        await clips.ShareFileAsync(file);
        Assert.True(File.Exists(file));
        // The message ends after the colon because a refused save returns an empty path.
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Information && e.Message == "Share result: False, save path: ");

        clips.Share = new Share(true, saves: true);
        await clips.ShareFileAsync(file);
        Assert.False(File.Exists(file));

        recorder.Fail = new IOException("disk full");
        // A failed export has to be logged and not thrown; an escaping exception would fail the
        // test at this await.
        await clips.SaveClipAsync();
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("disk full", StringComparison.Ordinal));
        // With an empty path there is nothing to share; the call only has to finish without
        // throwing.
        await clips.ShareFileAsync("");
    }
}
