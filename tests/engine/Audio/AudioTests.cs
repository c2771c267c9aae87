/*
 * Checks sound playback and WAV length reading without a sound device to listen to. The playback
 * tests load a silent clip into a headless runtime, attach it to a source and step frames of a
 * chosen length, so that the play position and volume can be worked out by hand. The WAV tests
 * hand damaged bytes straight to the length reader, which must answer false or a shortened length
 * and not throw.
 */
using System.Numerics;
using Quarn.Engine.Audio;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Audio;

public sealed class AudioTests
{
    [Fact]
    public void Source_plays_for_the_clips_length_then_stops()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var clip = t.Runtime.Audio.LoadClip("blip", SilentWav.Of(0.5, 8000), "wav");
        Assert.Equal(0.5, clip.Length, 6);
        var source = t.Runtime.Scene.CreateObject("s").Add<AudioSource>();
        source.Clip = clip;
        t.Frame();
        source.Play();
        Assert.True(source.IsPlaying);
        // Two frames of 0.2 s reach 0.4 s of the 0.5 s clip. The frame run before Play adds
        // nothing to the position.
        t.Frames(2, 0.2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4, source.Time, 6);
        // The third frame brings the total to 0.6 s, past the end, so the source stops by itself
        // and leaves the playing count.
        t.Frame(0.2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, t.Runtime.Audio.PlayingCount);
    }

    [Theory]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(1f, float.NaN, 1f)]
    [InlineData(1f, 1f, float.NaN)]
    [InlineData(1f, 1f, -1f)]
    [InlineData(1f, 1f, float.PositiveInfinity)]
    public void Nonsense_volume_or_pitch_never_reaches_the_device_and_the_clip_still_ends(float volume, float master, float pitch)
    {
        // Volumes come from stored settings, which may hold "NaN".
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var clip = t.Runtime.Audio.LoadClip("blip", SilentWav.Of(0.5, 8000), "wav");
        var source = t.Runtime.Scene.CreateObject("s").Add<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        t.Runtime.Audio.MasterVolume = master;
        t.Frame();
        source.Play();
        t.Frame(0.1);
        // The range test alone turns NaN away, since every comparison with NaN is false.
        Assert.True(float.IsFinite(source.EffectiveVolume) && source.EffectiveVolume is >= 0 and <= 1);
        Assert.True(float.IsFinite(t.Runtime.Audio.MasterVolume));
        Assert.True(double.IsFinite(source.Time));
        // By now 0.1 + 4 x 0.2 = 0.9 s have passed. A source whose bad pitch froze or reversed its
        // position would still be playing.
        t.Frames(4, 0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_pitch_pause_seek_and_disable()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var clip = t.Runtime.Audio.LoadClip("loop", SilentWav.Of(1.0, 8000), "wav");
        var obj = t.Runtime.Scene.CreateObject("s");
        var source = obj.Add<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Pitch = 2f;
        t.Frame();
        source.Play();
        // Three frames of 0.25 s at double pitch cover 1.5 s of a 1 s clip, so the loop wraps once
        // and lands on 0.5.
        t.Frames(3, 0.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 5);

        source.Pause();
        t.Frame(0.2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 5);
        source.Resume();
        source.Time = 0.9;
        Assert.Equal(0.9, source.Time, 5);
        // A seek past the end is held at the clip's length, not wrapped, even though the source
        // loops.
        source.Time = 5;
        Assert.Equal(1.0, source.Time, 5);

        // No frame runs between this call and the checks, so disabling the object has to stop the
        // sound at once.
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, t.Runtime.Audio.PlayingCount);
    }

    [Fact]
    public void Spatial_source_fades_with_distance_from_the_listener_and_master_volume_scales()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var clip = t.Runtime.Audio.LoadClip("hum", SilentWav.Of(10, 8000), "wav");
        t.Runtime.Scene.CreateObject("ears").Add<AudioListener>();
        var obj = t.Runtime.Scene.CreateObject("s");
        var source = obj.Add<AudioSource>();
        source.Clip = clip;
        source.Spatial = true;
        source.MinDistance = 2;
        source.MaxDistance = 12;
        source.Volume = 0.8f;
        t.Frame();
        source.Play();

        obj.LocalPosition = new Vector3(7, 0, 0);
        t.Frame();
        // Distance 7 lies halfway between 2 and 12, so half of the 0.8 volume is left.
        Assert.Equal(0.4f, source.EffectiveVolume, 4);
        obj.LocalPosition = new Vector3(1, 0, 0);
        t.Runtime.Audio.MasterVolume = 0.5f;
        t.Frame();
        // Distance 1 is inside MinDistance, so nothing fades: 0.8 x 0.5 master is 0.4 again.
        Assert.Equal(0.4f, source.EffectiveVolume, 4);
        obj.LocalPosition = new Vector3(0, 50, 0);
        t.Frame();
        Assert.Equal(0f, source.EffectiveVolume);
        // Out of earshot is silent but not stopped; the 10 s clip keeps its place for when the
        // listener is near again.
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Three bytes cannot hold the 12-byte RIFF header. The second case has that header whole but
    /// no chunk after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Broken_wav_has_no_length(byte[] data) => Assert.False(WavInfo.TryReadLength(data, out _));

    [Fact]
    public void Truncated_wav_counts_what_it_has()
    {
        byte[] wav = SilentWav.Of(1.0, 8000);
        // The slice keeps the 44 header bytes and 8000 bytes of samples, half of the 16000 that
        // one second takes, while the header still claims them all.
        Assert.True(WavInfo.TryReadLength(wav.AsSpan(0, 44 + 8000), out double s));
        Assert.Equal(0.5, s, 6);
    }

    /// <summary>
    /// Read as signed 32-bit numbers, the first overflows once a position is added, the second is
    /// -1 and the third is the lowest value there is.
    /// </summary>
    [Theory]
    [InlineData(0x7FFFFFF0u)]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(0x80000000u)]
    public void Wav_with_a_huge_chunk_before_its_data_has_no_length(uint chunkSize)
    {
        // A chunk size near 2 GiB or 4 GiB used to wrap the read position and throw.
        byte[] wav = SilentWav.Of(0.01, 8000);
        byte[] bad = new byte[wav.Length + 8];
        // The first 36 bytes are the RIFF header and the format chunk; the false chunk's name and
        // size take the next 8, and the real data chunk follows from 44.
        wav.AsSpan(0, 36).CopyTo(bad);
        "LIST"u8.CopyTo(bad.AsSpan(36));
        BitConverter.TryWriteBytes(bad.AsSpan(40, 4), chunkSize);
        wav.AsSpan(36).CopyTo(bad.AsSpan(44));
        Assert.False(WavInfo.TryReadLength(bad, out _));
    }
}
