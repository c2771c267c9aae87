/*
 * Drives the camera recorder with numbered fake images and checks which frames its ring keeps,
 * when it captures and what its GIF export writes. CaptureRig supplies the recorder, a graphics
 * fake that counts created and live textures, a log and a temporary folder. A test turns Recording
 * on, feeds images through Render or ProcessImage, then reads the ring back through Numbers or
 * decodes the exported file with GifReader. The numbers painted into the images are what reveal
 * order and loss.
 */
using Brindlecraft.Common.Capture.Gif;
using Brindlecraft.Common.Capture.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Brindlecraft.Common.Capture.Tests;

public class CameraCaptureTests
{
    /// <summary>
    /// Returns the image numbers of the kept frames, oldest first. CopyFramesTo reports how many
    /// entries it filled, and the rest of the array is cut off because a ring with fewer frames
    /// leaves it unset.
    /// </summary>
    private static int[] Numbers(CameraCapture c, int size)
    {
        var frames = new CaptureFrame[size];
        int n = c.CopyFramesTo(frames);
        return frames.Take(n).Select(CaptureRig.NumberOf).ToArray();
    }

    [Fact]
    public async Task At_30_per_second_a_ring_of_150_holds_the_last_five_seconds_oldest_first()
    {
        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Render(600, 1f / 60); // ten seconds at 60 images a second

        int[] numbers = Numbers(rig.Capture, 150);
        // At 30 captures a second every second image is kept, so 150 frames cover 300 images: the
        // newest is 599 and the oldest 599 - 2 * 149 = 301.
        Assert.Equal(150, numbers.Length);
        Assert.Equal(599, numbers[^1]);
        Assert.All(numbers.Zip(numbers.Skip(1)), p => Assert.Equal(2, p.Second - p.First));
        // A destination shorter than the ring gets the most recent frames.
        Assert.Equal(numbers[^3..], Numbers(rig.Capture, 3));

        string path = await rig.Capture.ExportGifAsync(rig.Capture.FrameRate);
        var gif = GifReader.Read(File.ReadAllBytes(path));
        Assert.Equal(150, gif.Images.Count);
        // A delay is in hundredths of a second: 100 / 30 = 3.33 is written as 3.
        Assert.All(gif.Images, i => Assert.Equal(3, i.Delay));
        Assert.Equal((20, 10), (gif.Width, gif.Height));
        Assert.Equal(0, gif.LoopCount);
        // The images' colours count up (numbers 301 to 599 step 2): chronological after the wrap.
        int[] green = gif.Images.Select(i => (int)i.Color(5, 5).G).ToArray();
        // Comparing with the sorted copy allows equal neighbours, which a palette of 256 colours
        // can produce from nearby numbers.
        Assert.Equal(green.Order(), green);
        Assert.Contains(rig.Log.Entries, e => e.Message.StartsWith("Gif export finished in ", StringComparison.Ordinal) && e.Message.EndsWith(" ms", StringComparison.Ordinal));
    }

    [Fact]
    public void Shrinking_the_ring_keeps_the_most_recent_frames_and_releases_the_others()
    {
        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Capture.FrameRate = 4;
        // A slot lasts 1/4 s and each image brings exactly 0.25 s, so every image is captured.
        rig.Render(10, 0.25f);
        Assert.Equal(Enumerable.Range(0, 10), Numbers(rig.Capture, 150));

        rig.Capture.MaxFrames = 4;
        rig.Render(1, 0.25f, first: 10);
        // Of frames 0 to 9 the smaller ring has room for 6 to 9, and capturing 10 then pushes out
        // 6. The other textures must be gone, hence four live ones, and the write index stands at
        // 1, just past the newest frame.
        Assert.Equal([7, 8, 9, 10], Numbers(rig.Capture, 150));
        Assert.Equal(4, rig.Graphics.Live);
        Assert.Equal((4, 1), (rig.Capture.RingLength, rig.Capture.FrameIndex));

        rig.Capture.MaxFrames = 6;
        rig.Render(3, 0.25f, first: 11);
        // Growing keeps what is there: 7 to 10 plus three new frames would be seven, one more than
        // the ring holds, so 7 is dropped.
        Assert.Equal([8, 9, 10, 11, 12, 13], Numbers(rig.Capture, 150));
    }

    /// <summary>
    /// Half-to-even can also round up: 203 * 0.5 = 101.5 becomes 102 and 99 * 0.5 = 49.5 becomes
    /// 50. In the last row 0.3 and 0.1 would round to 0, but a side never falls below one pixel.
    /// </summary>
    [Theory]
    [InlineData(201, 101, 0.5f, 100, 50)] // 100.5 and 50.5 go to the even neighbour
    [InlineData(203, 99, 0.5f, 102, 50)]
    [InlineData(40, 20, 2f, 40, 20)] // scale clamped to 1
    [InlineData(3, 1, 0.1f, 1, 1)]
    public void Frame_size_is_the_scaled_image_rounded_half_to_even(int w, int h, float scale, int ew, int eh)
    {
        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Capture.DownScale = scale;
        rig.Render(1, 1f, w, h);
        var frames = new CaptureFrame[1];
        rig.Capture.CopyFramesTo(frames);
        Assert.Equal((ew, eh), (frames[0].Width, frames[0].Height));
        // The frame's stated size and its texture's real size must agree.
        Assert.Equal((ew, eh), (frames[0].Texture.Width, frames[0].Texture.Height));
        Assert.True(rig.Capture.DownScale <= 1f);
    }

    [Fact]
    public void Slots_are_reused_until_the_size_or_filter_changes()
    {
        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Capture.MaxFrames = 2;
        rig.Render(5, 1f);
        // Five captures go through two slots, so only the first two create a texture and the later
        // ones overwrite.
        Assert.Equal(2, rig.Graphics.Created.Count);

        rig.Capture.FilterMode = FilterMode.Bilinear;
        rig.Render(1, 1f);
        // Only the slot being written gets a new texture; the other slot keeps its old filter
        // until its turn comes.
        Assert.Equal(3, rig.Graphics.Created.Count);
        Assert.Equal(FilterMode.Bilinear, rig.Graphics.Created[^1].Filter);

        rig.Render(1, 1f, width: 60);
        Assert.Equal(4, rig.Graphics.Created.Count);
        // Four were created and two are live, so each replaced texture was released at the swap.
        Assert.Equal(2, rig.Graphics.Live);
    }

    [Fact]
    public void One_capture_per_image_at_most_and_the_remainder_carries_over()
    {
        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Capture.FrameRate = 4;
        rig.Render(1, 0.625f); // two and a half slots: still one frame
        // A slot is 0.25 s. From 0.625 s one frame is taken and the remainder after whole slots,
        // 0.125 s, is kept; the second full slot is dropped rather than made up later. These times
        // are exact in binary, so comparing floats for equality works.
        Assert.Equal((1, 0.125f), (rig.Capture.FrameCount, rig.Capture.ElapsedTime));
        rig.Render(1, 0.0625f);
        // 0.125 + 0.0625 = 0.1875 s is still short of a slot; the next step reaches 0.25 s exactly
        // and leaves nothing over.
        Assert.Equal(1, rig.Capture.FrameCount);
        rig.Render(1, 0.0625f);
        Assert.Equal((2, 0f), (rig.Capture.FrameCount, rig.Capture.ElapsedTime));
    }

    [Fact]
    public void Without_recording_nothing_is_kept_but_the_image_still_reaches_the_output()
    {
        using var rig = new CaptureRig();
        var output = new FakeTexture(40, 20, FilterMode.Point);
        rig.Capture.ProcessImage(FakeTexture.Filled(40, 20, CaptureRig.Numbered(9)), output, 1f);
        Assert.Equal(0, rig.Capture.FrameCount);
        // Passing the image on must not cost a capture texture while recording is off.
        Assert.Empty(rig.Graphics.Created);
        Assert.Equal(CaptureRig.Numbered(9), output.Pixels[123]);

        rig.Capture.Recording = true;
        rig.Capture.ProcessImage(FakeTexture.Filled(40, 20, CaptureRig.Numbered(10)), output, 1f);
        Assert.Equal(1, rig.Capture.FrameCount);
        Assert.Equal(CaptureRig.Numbered(10), output.Pixels[0]);
    }

    [Fact]
    public void Clearing_and_destroying_release_every_texture()
    {
        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Render(7, 1f);
        rig.Capture.ClearFrames();
        Assert.Equal(0, rig.Graphics.Live);
        Assert.Equal((0, 0, 0f), (rig.Capture.FrameCount, rig.Capture.FrameIndex, rig.Capture.ElapsedTime));
        Assert.Empty(Numbers(rig.Capture, 10));

        // The recorder must stay usable after clearing, so new frames are captured before it is
        // destroyed.
        rig.Render(3, 1f);
        rig.Capture.DestroyNow();
        Assert.Equal(0, rig.Graphics.Live);
    }

    [Fact]
    public async Task An_export_without_frames_writes_no_file()
    {
        using var rig = new CaptureRig();
        // An empty path is the answer for "nothing to export", both before any recording and after
        // a clear; it is not an error.
        Assert.Equal("", await rig.Capture.ExportGifAsync(30));
        rig.Capture.Recording = true;
        rig.Render(2, 1f);
        rig.Capture.ClearFrames();
        Assert.Equal("", await rig.Capture.ExportGifAsync(30));
        // The folder itself may or may not have been made; only a file in it would be wrong.
        Assert.False(Directory.Exists(Path.Combine(rig.Folder, "Clips")) && Directory.EnumerateFiles(Path.Combine(rig.Folder, "Clips")).Any());
    }

    [Fact]
    public async Task Smaller_frames_are_centred_in_a_canvas_of_the_largest_size()
    {
        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Capture.DownScale = 1f;
        var red = new Rgba(250, 10, 10);
        var blue = new Rgba(10, 10, 250);
        for (int i = 0; i < 6; i++)
        {
            rig.Capture.ProcessImage(FakeTexture.Filled(40, 20, red), null, 1f);
        }
        // The seventh frame is sampled for the palette too, so blue and the black border are learnt.
        rig.Capture.ProcessImage(FakeTexture.Filled(20, 10, blue), null, 1f);

        var gif = GifReader.Read(File.ReadAllBytes(await rig.Capture.ExportGifAsync(30)));
        Assert.Equal((40, 20), (gif.Width, gif.Height));
        // The offsets are (40 - 20) / 2 = 10 columns and (20 - 10) / 2 = 5 rows. The checks below
        // probe just inside and just outside those edges, with loose thresholds because colours
        // pass through a learnt palette.
        var small = gif.Images[6];
        // Blue spans x 10..29 and rows 5..14; the rest is black.
        Assert.True(small.Color(10, 5).B > 200 && small.Color(29, 14).B > 200);
        Assert.True(small.Color(9, 5).B < 40 && small.Color(30, 10).B < 40 && small.Color(15, 4).B < 40 && small.Color(15, 15).B < 40);
        Assert.True(gif.Images[5].Color(0, 0).R > 200);
    }

    [Fact]
    public async Task Reading_back_frame_by_frame_writes_the_same_file()
    {
        // At the default budget a 150-frame clip of 1000 by 500 is too large for the plain export,
        // while one of 500 by 250 still fits.
        Assert.True(GifClipWriter.PlainPeakBytes(150, 1000, 500) > GifClipWriter.DefaultMemoryBudget);
        Assert.True(GifClipWriter.PlainPeakBytes(150, 500, 250) <= GifClipWriter.DefaultMemoryBudget);

        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Capture.DownScale = 1f;
        for (int i = 0; i < 20; i++)
        {
            var frame = Frames.Scene(48, 30, i * 7);
            var t = new FakeTexture(48, 30, FilterMode.Point);
            frame.Colors.CopyTo(t.Pixels, 0);
            rig.Capture.ProcessImage(t, null, 1f);
        }
        byte[] plain = File.ReadAllBytes(await rig.Capture.ExportGifAsync(30));
        // A budget of zero forces the frame-by-frame way on a clip small enough for the plain one.
        // The first export leaves the ring intact, so both runs see the same 20 frames and the
        // bytes can be compared.
        rig.Capture.ExportMemoryBudget = 0;
        byte[] byFrame = File.ReadAllBytes(await rig.Capture.ExportGifAsync(30));
        Assert.Equal(plain, byFrame);
        Assert.Equal(20, GifReader.Read(byFrame).Images.Count);
    }

    [Fact]
    public async Task Errors_fail_the_task()
    {
        using var rig = new CaptureRig();
        rig.Capture.Recording = true;
        rig.Render(2, 1f);
        // A file where the clips folder should be: the folder cannot be made.
        File.WriteAllText(Path.Combine(rig.Folder, "Clips"), "");
        // The failure has to arrive through the returned task. Any subclass of IOException is
        // accepted here, while the missing storage below must give exactly
        // InvalidOperationException.
        await Assert.ThrowsAnyAsync<IOException>(() => rig.Capture.ExportGifAsync(30));

        rig.Capture.Storage = null;
        await Assert.ThrowsAsync<InvalidOperationException>(() => rig.Capture.ExportGifAsync(30));
    }

    [Fact]
    public void A_file_that_cannot_be_written_on_the_worker_fails_and_leaves_nothing()
    {
        string dir = Directory.CreateTempSubdirectory("clip-").FullName;
        string path = Path.Combine(dir, "clip.gif");
        var frame = Frames.Flat(8, 4, new Rgba(1, 2, 3));
        // Prepare only returns the work to run later. It must not have created anything yet, since
        // the non-recursive delete that follows succeeds only on an empty folder. With the folder
        // gone, the failure can come only when the returned delegate runs.
        var write = GifClipWriter.Prepare(path, 3, 8, 4, 30, (_, canvas) => frame.Colors.CopyTo(canvas), null);
        Directory.Delete(dir);
        Assert.ThrowsAny<IOException>(write);
        Assert.False(File.Exists(path));
    }
}
