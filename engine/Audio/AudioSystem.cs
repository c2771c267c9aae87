using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace Quarn.Engine.Audio;

/// <summary>Loads clips and advances every playing source once per frame.</summary>
public sealed class AudioSystem : IDisposable
{
    // Room for a game's effect sources, music and ambience at once, so the first busy moment does not grow it.
    private readonly List<AudioSource> _playing = new(32);
    private readonly ILogger _log;
    private float _master = 1f;

    internal AudioSystem(IAudioBackend backend, ILogger log)
    {
        Backend = backend;
        _log = log;
    }

    public IAudioBackend Backend { get; }

    public AudioListener? Listener { get; internal set; }

    public Vector3 ListenerPosition => Listener?.Object.WorldPosition ?? Vector3.Zero;

    /// <summary>0..1, multiplied into every source.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(_master);
        }
    }

    public int PlayingCount => _playing.Count;

    /// <summary>Loads a clip from file bytes ("wav", "ogg", "mp3"); a music stream when <paramref name="stream"/>.</summary>
    public AudioClip LoadClip(string name, ReadOnlySpan<byte> data, string fileType, bool stream = false)
    {
        int handle = Backend.LoadClip(data, fileType, stream, out double length);
        if (handle == 0)
        {
            _log.Warning($"audio clip '{name}' could not be decoded");
        }
        return new AudioClip(this, handle, name, length, stream);
    }

    public void Unload(AudioClip clip)
    {
        if (!clip.IsUnloaded)
        {
            clip.IsUnloaded = true;
            Backend.UnloadClip(clip.Handle);
        }
    }

    internal void Register(AudioSource source)
    {
        if (!_playing.Contains(source))
        {
            _playing.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _playing.Remove(source);

    internal void Update(float unscaledDelta)
    {
        Vector3 listener = ListenerPosition;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i < _playing.Count)
            {
                _playing[i].Advance(unscaledDelta, listener, _master);
            }
        }
    }

    public void Dispose() => Backend.Dispose();
}
