/*
 * Checks the preview that loads a recorder's frames, steps or plays through them on a display, and
 * saves the one shown as a PNG. Setup records the wanted number of frames first and then builds a
 * preview and a fake display on one scene object. Nothing is shown until LoadFrames is called,
 * which is why the tests load before stepping. Time moves only through Tick, so playback is exact
 * and needs no waiting.
 */
using System.Numerics;
using Brindlecraft.Common.Capture.Tests.Support;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Imaging;
using Quarn.Engine.Platform;

namespace Brindlecraft.Common.Capture.Tests;

public class CapturePreviewTests
{
    /// <summary>
    /// Each image brings a full second, so every one is captured and the frames are numbered from
    /// 0. The caller owns the returned rig and has to dispose it.
    /// </summary>
    private static (CaptureRig Rig, CapturePreview Preview, FakeDisplay Display) Setup(int frames)
    {
        var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Render(frames, 1f);
        var ui = rig.Runtime.Scene.CreateObject("preview");
        var display = ui.Add<FakeDisplay>();
        var preview = ui.Add<CapturePreview>();
        preview.Capture = rig.Capture;
        return (rig, preview, display);
    }

    [Theory]
    [InlineData(200, 100, 100f, 50f)]
    [InlineData(100, 100, 50f, 50f)]
    [InlineData(50, 100, 25f, 50f)]
    [InlineData(400, 100, 100f, 25f)]
    public void Fits_the_frame_into_the_box_keeping_its_aspect(int w, int h, float ew, float eh)
    {
        // The smaller of the two ratios scales both sides. For 400 by 100 in a box of 100 by 50
        // these are 0.25 and 0.5, giving 100 by 25; for 50 by 100 the height limits at 0.5, giving
        // 25 by 50.
        Assert.Equal(new Vector2(ew, eh), CapturePreview.Fit(w, h, new Vector2(100, 50)));

        var (rig, preview, display) = Setup(0);
        using (rig)
        {
            // No frames are loaded: a tick fits whatever texture the display holds.
            display.Texture = new FakeTexture(w, h, Quarn.Engine.Rendering.FilterMode.Point);
            preview.Tick(0.01f);
            Assert.Equal(new Vector2(ew, eh), display.Size);
        }
    }

    [Fact]
    public void Stepping_wraps_both_ways()
    {
        var (rig, preview, display) = Setup(3);
        using (rig)
        {
            preview.NextFrame();
            // Stepping with nothing loaded is harmless and leaves the index at -1.
            Assert.Equal(-1, preview.DisplayedIndex);
            preview.LoadFrames();
            Assert.Equal((3, 0), (preview.FrameCount, preview.DisplayedIndex));
            preview.SetFrame(2);
            preview.NextFrame();
            Assert.Equal(0, preview.DisplayedIndex);
            preview.PreviousFrame();
            Assert.Equal(2, preview.DisplayedIndex);
            Assert.Equal(2, CaptureRig.NumberOf(((FakeTexture)display.Texture!).Pixels[0]));
            // Only stepping wraps; an explicit index past the last frame is refused.
            Assert.Throws<ArgumentOutOfRangeException>(() => preview.SetFrame(3));
        }
    }

    [Fact]
    public void Loads_the_most_recent_frames_sharing_the_recorders_textures()
    {
        var (rig, preview, display) = Setup(8);
        using (rig)
        {
            preview.LoadFrames(2);
            Assert.Equal(2, preview.FrameCount);
            // Of frames 0 to 7 the last two are 6 and 7, and the older of them is shown first.
            Assert.Equal(6, CaptureRig.NumberOf(((FakeTexture)display.Texture!).Pixels[0]));
            // The texture shown is one the recorder created, not a copy, so clearing the recorder
            // destroys what the preview displays. Loading again empties the preview and takes the
            // texture off the display.
            Assert.Contains(display.Texture, rig.Graphics.Created);

            rig.Capture.ClearFrames();
            preview.LoadFrames();
            Assert.Equal((0, -1), (preview.FrameCount, preview.DisplayedIndex));
            Assert.Null(display.Texture);
        }
    }

    [Fact]
    public void Without_a_recorder_loading_logs_an_error()
    {
        var (rig, preview, _) = Setup(1);
        using (rig)
        {
            preview.Capture = null;
            preview.LoadFrames();
            Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "CapturePreview.Capture is null");
        }
    }

    [Fact]
    public void Finds_the_scenes_recorder_when_none_is_set()
    {
        var (rig, preview, _) = Setup(1);
        using (rig)
        {
            preview.Capture = null;
            // The lookup happens during a runtime frame, so the property stays null until one has
            // run.
            rig.Runtime.RunFrame();
            Assert.Same(rig.Capture, preview.Capture);
        }
    }

    [Fact]
    public void Plays_at_its_own_rate_and_only_while_playing()
    {
        var (rig, preview, _) = Setup(3);
        using (rig)
        {
            preview.PlaybackFrameRate = 4;
            preview.LoadFrames();
            // At 4 frames a second a frame lasts 0.25 s: 0.2 s is too short, and the next 0.05 s
            // completes it.
            preview.Tick(0.2f);
            Assert.Equal(0, preview.DisplayedIndex);
            preview.Tick(0.05f);
            Assert.Equal(1, preview.DisplayedIndex);
            // Half a second is two frames, and both are taken in one tick: from 1 to 2 and round
            // to 0. The recorder, in contrast, takes at most one frame per image.
            preview.Tick(0.5f);
            Assert.Equal(0, preview.DisplayedIndex);
            preview.Playing = false;
            preview.Tick(5f);
            Assert.Equal(0, preview.DisplayedIndex);

            // A rate of 0 plays one frame a second.
            preview.Playing = true;
            preview.PlaybackFrameRate = 0;
            preview.LoadFrames();
            preview.Tick(0.75f);
            Assert.Equal(0, preview.DisplayedIndex);
            preview.Tick(0.25f);
            Assert.Equal(1, preview.DisplayedIndex);
        }
    }

    [Fact]
    public async Task Saves_the_frame_shown_as_png_or_nothing()
    {
        var (rig, preview, _) = Setup(4);
        using (rig)
        {
            // With nothing loaded there is no frame to save, and the empty path says so.
            Assert.Equal("", await preview.ExportPngAsync());
            preview.LoadFrames();
            preview.SetFrame(3);
            string path = await preview.ExportPngAsync();
            Assert.Matches(@"^Brindle_Test_[A-Za-z0-9]{10}\.png$", Path.GetFileName(path));
            Assert.Equal(Path.Combine(rig.Folder, "Clips"), Path.GetDirectoryName(path));
            byte[] rgba = Png.Decode(File.ReadAllBytes(path), out int w, out int h, bottomUp: true);
            Assert.Equal((20, 10), (w, h));
            // Four captures have not filled the ring, so the fourth texture created holds frame 3.
            var shown = rig.Graphics.Created[3].Pixels;
            // Frame number 3 shows up in the red channel. Decoding bottom-up puts the rows in the
            // order of the texture's pixels, and 20 by 10 pixels give 800 bytes.
            Assert.Equal((3, 0, 77, 255), (rgba[0], rgba[1], rgba[2], rgba[3]));
            Assert.Equal(shown.Length * 4, rgba.Length);
        }
    }
}
