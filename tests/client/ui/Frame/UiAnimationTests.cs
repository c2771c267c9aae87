/*
 * Runs the small per-frame UI effects on a live UiRuntime and compares what they write to the
 * image or rect with values worked out from the elapsed time. Each test builds its object through
 * the canvas builder, advances the clock with Frame and then reads the result. Blink and SizeWave
 * are checked against the runtime's own clock, SpriteAnimation against the time since it was
 * enabled.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Frame;

public sealed class UiAnimationTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Every sprite has its own width, 8 + i, so a size check also tells which frame is shown. The
    /// texture is 64 wide, and the fifth sprite ends at 52.
    /// </summary>
    private Sprite[] Sprites(int n)
    {
        var texture = _t.Runtime.Graphics.CreateTexture(64, 16, TextureFormat.Rgba32);
        return Enumerable.Range(0, n).Select(i => new Sprite(texture, new RectF(i * 10, 0, 8 + i, 12), new Vector2(0.5f, 0.25f), name: "f" + i)).ToArray();
    }

    private SpriteAnimation Animation(int frames, bool loop, bool hide = false)
    {
        SpriteAnimation? a = null;
        _t.Canvas.Child("anim", c => c.Do(o =>
        {
            // The object is off while the fields are set, because enabling is what starts the
            // animation; switched on earlier, it would start without its sprites.
            o.SetActive(false);
            a = o.Add<SpriteAnimation>();
            a.Sprites = Sprites(frames);
            a.Loop = loop;
            a.HideWhenDone = hide;
            a.ResizeImage = true;
            a.RepositionImage = true;
            o.SetActive(true);
        }));
        return a!;
    }

    [Fact]
    public void Blink_shows_the_graphic_for_the_first_half_of_every_second()
    {
        Image? image = null;
        _t.Canvas.Child("blink", c => c.Image(null).Do(o =>
        {
            image = o.Get<Image>();
            var b = o.Add<Blink>();
            b.Duration = 1;
            b.OnOffRatio = 0.5f;
        }));
        var shown = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            _t.Frame(0.25);
            shown.Add(image!.Enabled);
        }
        // Eight frames of 0.25 s have passed, so this recovers the clock before the loop. The
        // phase comes from the runtime's time, not from when Blink was added: from a start of 0
        // the pattern is on, off, off, on, then the same again.
        double start = _t.Runtime.Time.Time - 2.0;
        var expected = Enumerable.Range(1, 8).Select(i => (start + (i * 0.25)) % 1.0 < 0.5).ToList();
        Assert.Equal(expected, shown);
        Assert.Contains(true, shown);
        Assert.Contains(false, shown);
    }

    [Fact]
    public void A_long_frame_advances_several_frames_at_once_and_loops()
    {
        var a = Animation(5, loop: true);
        Assert.Equal(0, a.Frame);
        _t.Frame(0.35);
        // At about 0.1 s a sprite, 0.35 s must skip ahead in one update instead of moving by one.
        Assert.InRange(a.Frame, 3, 4);
        var image = a.Object.Get<Image>()!;
        Assert.Same(a.Sprites[a.Frame], image.Sprite);
        Assert.Equal(a.Sprites[a.Frame].Rect.Size, image.Rect.SizeDelta);
        // The offset is minus pivot times size: sprite 3 is 11 by 12, which gives (-5.5, -3).
        Assert.Equal(-(new Vector2(0.5f, 0.25f) * a.Sprites[a.Frame].Rect.Size), image.Rect.AnchoredPosition);
        // 0.55 s in total is past the fifth sprite, so the index wraps to the start.
        _t.Frame(0.2);
        Assert.InRange(a.Frame, 0, 1);
    }

    [Fact]
    public void Without_loop_it_ends_on_the_last_sprite_or_hides_and_enabling_restarts_it()
    {
        var a = Animation(3, loop: false);
        _t.Frames(4, 0.1);
        Assert.True(a.Done);
        Assert.Equal(2, a.Frame);
        Assert.Same(a.Sprites[2], a.Object.Get<Image>()!.Sprite);
        // Switching off and on resets the animation and shows sprite 0 straight away, with no
        // frame in between.
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        Assert.False(a.Done);
        Assert.Same(a.Sprites[0], a.Object.Get<Image>()!.Sprite);

        var hidden = Animation(3, loop: false, hide: true);
        _t.Frame(0.2);
        Assert.True(hidden.Object.ActiveSelf);
        // 0.35 s is past the end of three sprites, and hiding switches off the animation's own
        // object.
        _t.Frame(0.15);
        Assert.False(hidden.Object.ActiveSelf);
    }

    [Fact]
    public void Size_wave_swings_between_scale_and_scale_plus_amplitude()
    {
        SizeWave? wave = null;
        _t.Canvas.Child("wave", c => c.Do(o =>
        {
            wave = o.Add<SizeWave>();
            wave.Scale = 1;
            wave.Amplitude = 0.5f;
            wave.Frequency = 0.25f;
        }));
        float min = float.MaxValue, max = float.MinValue;
        // A frequency of 0.25 is a 4 s cycle, so 5 s of frames reach both extremes.
        for (int i = 0; i < 40; i++)
        {
            _t.Frame(0.125);
            float s = wave!.Object.LocalScale.X;
            Assert.Equal(s, wave.Object.LocalScale.Y);
            // The sine is shifted from -1..1 to 0..1 before the amplitude is applied, so the scale
            // never drops below Scale; a sine of 0 gives 1.25.
            float expected = 1 + (0.5f * (MathF.Sin(2 * MathF.PI * 0.25f * (float)_t.Runtime.Time.Time) + 1) / 2);
            Assert.Equal(expected, s, 4);
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        Assert.InRange(min, 1f, 1.05f);
        Assert.InRange(max, 1.45f, 1.5f);
    }

    [Fact]
    public void Float_moves_the_panel_without_changing_its_size()
    {
        Float? drift = null;
        _t.Canvas.Child("panel", c => c.Stretch(10, 10, 10, 10).Do(o =>
        {
            drift = o.Add<Float>();
            drift.Scale = 4;
        }));
        var rect = drift!.Object.Get<UiRect>()!;
        var positions = new HashSet<Vector2>();
        for (int i = 0; i < 40; i++)
        {
            _t.Frame(0.25);
            // Equal offsets move both corners together, which shifts the panel without resizing
            // it. The insets of 10 given to Stretch do not survive.
            Assert.True(Vector2.Distance(rect.OffsetMin, rect.OffsetMax) < 1e-4f);
            Assert.True(Vector2.Distance(4 * drift.Offset, rect.OffsetMin) < 1e-4f);
            positions.Add(rect.OffsetMin);
        }
        // Size is read after a layout pass so that it reflects the last offsets.
        _t.Runtime.Ui.LayoutAll();
        Assert.Equal(new Vector2(640, 360), rect.Size);
        Assert.True(positions.Count > 10);
    }
}
