namespace Quarn.Engine.Audio;

/// <summary>The device side of audio. Playback state is kept by <see cref="AudioSystem"/>; a backend only sounds.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Decodes a clip; returns a handle (0 when the device cannot load it) and its length in seconds.</summary>
    int LoadClip(ReadOnlySpan<byte> data, string fileType, bool stream, out double lengthSeconds);

    void UnloadClip(int clip);

    /// <summary>A voice plays one clip at a time; several voices may share a clip.</summary>
    int CreateVoice(int clip);

    void DestroyVoice(int voice);

    void Play(int voice, double fromSeconds);

    void Stop(int voice);

    void Pause(int voice, bool paused);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetPan(int voice, float pan);

    /// <summary>Feeds streamed clips; called once per frame.</summary>
    void Update(int voice);

    void SetMasterVolume(float volume);
}

/// <summary>No device: clips load (a WAV header gives the length), voices are silent.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;

    public int LoadClip(ReadOnlySpan<byte> data, string fileType, bool stream, out double lengthSeconds)
    {
        lengthSeconds = WavInfo.TryReadLength(data, out double len) ? len : 0;
        return ++_next;
    }

    public void UnloadClip(int clip)
    {
    }

    public int CreateVoice(int clip) => ++_next;

    public void DestroyVoice(int voice)
    {
    }

    public void Play(int voice, double fromSeconds)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice, bool paused)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetPan(int voice, float pan)
    {
    }

    public void Update(int voice)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>Reads the length of a PCM WAV file from its header.</summary>
public static class WavInfo
{
    public static bool TryReadLength(ReadOnlySpan<byte> data, out double seconds)
    {
        seconds = 0;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return false;
        }
        int byteRate = 0;
        // Chunk sizes are read from the file: the position is kept wide so that a huge one ends the walk.
        long pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice((int)pos, 4);
            uint size = BitConverter.ToUInt32(data.Slice((int)pos + 4, 4));
            if (id.SequenceEqual("fmt "u8) && size >= 16 && pos + 8 + 16 <= data.Length)
            {
                byteRate = BitConverter.ToInt32(data.Slice((int)pos + 8 + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0)
                {
                    return false;
                }
                // A truncated file plays what it has.
                long available = Math.Min(size, (long)data.Length - pos - 8);
                seconds = available / (double)byteRate;
                return true;
            }
            pos += 8 + (long)size + (size & 1);
        }
        return false;
    }
}
