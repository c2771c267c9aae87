/*
 * Plays clips through raylib and hands out integer ids in place of its structs. LoadClip makes a
 * clip, CreateVoice makes a voice on it, and the playback calls take the voice id, which Find
 * resolves to the clip and sound. Each playback call then branches on whether the clip is streamed
 * music or a decoded sound effect. Streamed music also needs Update called regularly while it
 * plays. Unknown ids are ignored, and Dispose unloads the clips before closing the device.
 */
using System.Runtime.InteropServices;
using Quarn.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Sound effects are decoded up front and each voice is an alias of its
/// clip; a music stream has one voice, and its file bytes stay in native memory while it is loaded.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Clip> _clips = [];
    /// <summary>
    /// Sound is the voice's own alias for a sound effect, and default for music, whose playback
    /// state lives in the clip.
    /// </summary>
    private readonly Dictionary<int, (int Clip, Sound Sound)> _voices = [];
    /// <summary>
    /// Clips and voices share this counter. It starts at 1, which leaves 0 free to mean failure in
    /// LoadClip and CreateVoice.
    /// </summary>
    private int _next = 1;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the audio device; null when there is none (the caller falls back to silence).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        RL.InitAudioDevice();
        // InitAudioDevice returns nothing, so success has to be asked for separately.
        if (!RL.IsAudioDeviceReady())
        {
            return null;
        }
        return new RaylibAudioBackend();
    }

    /// <summary>
    /// Returns the new clip's id, or 0 with a length of 0 when raylib cannot decode the data.
    /// </summary>
    public int LoadClip(ReadOnlySpan<byte> data, string fileType, bool stream, out double lengthSeconds)
    {
        lengthSeconds = 0;
        // Accepts the type with or without its dot: "ogg" and ".ogg" both become ".ogg", the form
        // raylib expects.
        string ext = fileType.StartsWith('.') ? fileType : "." + fileType;
        nint ext8 = Marshal.StringToCoTaskMemUTF8(ext);
        try
        {
            if (stream)
            {
                // raylib goes on reading these bytes as the music plays, long after the caller's
                // span is gone, so they are copied to memory the garbage collector does not move
                // or free.
                nint copy = (nint)NativeMemory.Alloc((nuint)data.Length);
                data.CopyTo(new Span<byte>((void*)copy, data.Length));
                var music = RL.LoadMusicStreamFromMemory((sbyte*)ext8, (byte*)copy, data.Length);
                if (!RL.IsMusicValid(music))
                {
                    // No clip will own the copy, so it is freed here.
                    NativeMemory.Free((void*)copy);
                    return 0;
                }
                // raylib turns looping on when it loads music. Music is a struct, so the flag must
                // be cleared before it is copied into the Clip.
                music.Looping = false;
                lengthSeconds = RL.GetMusicTimeLength(music);
                int id = _next++;
                _clips[id] = new Clip(default, music, copy, true);
                return id;
            }
            // Pinning for the length of this block is enough, because the wave is decoded whole
            // inside it.
            fixed (byte* p = data)
            {
                var wave = RL.LoadWaveFromMemory((sbyte*)ext8, p, data.Length);
                // A failed decode shows as an empty wave. The rate check also keeps the division
                // below finite: 88200 frames at 44100 per second give 2 seconds, in mono or
                // stereo.
                if (wave.SampleCount == 0 || wave.SampleRate == 0 || wave.Channels == 0)
                {
                    return 0;
                }
                // raylib counts frames here (one sample per channel each).
                lengthSeconds = wave.SampleCount / (double)wave.SampleRate;
                var sound = RL.LoadSoundFromWave(wave);
                // The sound holds its own copy of the samples, so the wave can go at once.
                RL.UnloadWave(wave);
                int id = _next++;
                _clips[id] = new Clip(sound, default, 0, false);
                return id;
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(ext8);
        }
    }

    public void UnloadClip(int clip)
    {
        if (!_clips.Remove(clip, out var c))
        {
            return;
        }
        // Loops over a copy, since DestroyVoice removes entries from _voices.
        foreach (var (voice, v) in _voices.ToArray())
        {
            if (v.Clip == clip)
            {
                DestroyVoice(voice);
            }
        }
        if (c.IsMusic)
        {
            // The stream is unloaded before its bytes are freed, because it reads from them.
            RL.UnloadMusicStream(c.Music);
            NativeMemory.Free((void*)c.Data);
        }
        else
        {
            RL.UnloadSound(c.Sound);
        }
    }

    public int CreateVoice(int clip)
    {
        if (!_clips.TryGetValue(clip, out var c))
        {
            return 0;
        }
        int id = _next++;
        // An alias shares the clip's samples but has its own playback state, so one effect can
        // sound several times at once.
        _voices[id] = (clip, c.IsMusic ? default : RL.LoadSoundAlias(c.Sound));
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v))
        {
            return;
        }
        if (_clips.TryGetValue(v.Clip, out var c))
        {
            if (c.IsMusic)
            {
                RL.StopMusicStream(c.Music);
            }
            else
            {
                RL.StopSound(v.Sound);
                RL.UnloadSoundAlias(v.Sound);
            }
        }
    }

    /// <summary>
    /// Only music honours fromSeconds, and only when it is above zero.
    /// </summary>
    public void Play(int voice, double fromSeconds)
    {
        if (!Find(voice, out var c, out var sound))
        {
            return;
        }
        if (c.IsMusic)
        {
            RL.PlayMusicStream(c.Music);
            if (fromSeconds > 0)
            {
                RL.SeekMusicStream(c.Music, (float)fromSeconds);
            }
        }
        else
        {
            // Sound effects always start at the beginning.
            RL.PlaySound(sound);
        }
    }

    public void Stop(int voice)
    {
        if (Find(voice, out var c, out var sound))
        {
            if (c.IsMusic)
            {
                RL.StopMusicStream(c.Music);
            }
            else
            {
                RL.StopSound(sound);
            }
        }
    }

    public void Pause(int voice, bool paused)
    {
        if (!Find(voice, out var c, out var sound))
        {
            return;
        }
        if (c.IsMusic)
        {
            if (paused)
            {
                RL.PauseMusicStream(c.Music);
            }
            else
            {
                RL.ResumeMusicStream(c.Music);
            }
        }
        else if (paused)
        {
            RL.PauseSound(sound);
        }
        else
        {
            RL.ResumeSound(sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice, out var c, out var sound))
        {
            if (c.IsMusic)
            {
                RL.SetMusicVolume(c.Music, volume);
            }
            else
            {
                RL.SetSoundVolume(sound, volume);
            }
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice, out var c, out var sound))
        {
            if (c.IsMusic)
            {
                RL.SetMusicPitch(c.Music, pitch);
            }
            else
            {
                RL.SetSoundPitch(sound, pitch);
            }
        }
    }

    /// <summary>
    /// Maps -1..1 onto raylib's range: -1 gives 0, 0 gives 0.5 and 1 gives 1. Values beyond that
    /// are clamped, so 3 also gives 1.
    /// </summary>
    public void SetPan(int voice, float pan)
    {
        // raylib's pan runs 0..1 with 0.5 in the middle.
        float p = Math.Clamp(0.5f + (pan * 0.5f), 0f, 1f);
        if (Find(voice, out var c, out var sound))
        {
            if (c.IsMusic)
            {
                RL.SetMusicPan(c.Music, p);
            }
            else
            {
                RL.SetSoundPan(sound, p);
            }
        }
    }

    /// <summary>
    /// Refills the stream's buffers with newly decoded music; without regular calls the music runs
    /// dry. Sound effects are already decoded and need nothing.
    /// </summary>
    public void Update(int voice)
    {
        if (Find(voice, out var c, out _) && c.IsMusic)
        {
            RL.UpdateMusicStream(c.Music);
        }
    }

    public void SetMasterVolume(float volume) => RL.SetMasterVolume(volume);

    /// <summary>
    /// True only when both the voice and its clip are still registered. For a music voice the sound
    /// is default, so callers must check IsMusic before using it.
    /// </summary>
    private bool Find(int voice, out Clip clip, out Sound sound)
    {
        sound = default;
        clip = default;
        if (!_voices.TryGetValue(voice, out var v) || !_clips.TryGetValue(v.Clip, out clip))
        {
            return false;
        }
        sound = v.Sound;
        return true;
    }

    public void Dispose()
    {
        // The keys are copied because UnloadClip removes from _clips. The device closes last, as
        // unloading still works on its buffers.
        foreach (int id in _clips.Keys.ToArray())
        {
            UnloadClip(id);
        }
        RL.CloseAudioDevice();
    }

    /// <summary>
    /// IsMusic tells which of Sound and Music is set. Data is the native copy of a music file's
    /// bytes, owned by the clip and freed in UnloadClip; it is 0 for sound effects.
    /// </summary>
    private readonly record struct Clip(Sound Sound, Music Music, nint Data, bool IsMusic);
}
