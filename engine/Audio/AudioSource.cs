using System.Numerics;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.Audio;

/// <summary>
/// Plays one clip from an object. The playing state and time are kept here from the engine clock, so they
/// behave the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behavior
{
    private AudioClip? _clip;
    private int _voice;
    private double _time;
    private bool _playing;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }
            Stop();
            ReleaseVoice();
            _clip = value;
        }
    }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Fall-off with distance from the listener: full volume inside <see cref="MinDistance"/>.</summary>
    public bool Spatial { get; set; }

    public float MinDistance { get; set; } = 1f;

    /// <summary>Silent beyond this distance.</summary>
    public float MaxDistance { get; set; } = 20f;

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Play position in seconds; setting it seeks.</summary>
    public double Time
    {
        get => _time;
        set
        {
            double length = _clip?.Length ?? 0;
            _time = Math.Clamp(value, 0, length > 0 ? length : double.MaxValue);
            if (_playing && _voice != 0)
            {
                Runtime.Audio.Backend.Play(_voice, _time);
            }
        }
    }

    /// <summary>The volume last sent to the device, after master volume and fall-off.</summary>
    public float EffectiveVolume { get; private set; }

    public void Play()
    {
        if (_clip == null || _clip.IsUnloaded)
        {
            return;
        }
        if (_voice == 0)
        {
            _voice = Runtime.Audio.Backend.CreateVoice(_clip.Handle);
        }
        _time = 0;
        _playing = true;
        _paused = false;
        Runtime.Audio.Register(this);
        Apply();
        Runtime.Audio.Backend.Play(_voice, 0);
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }
        _playing = false;
        _paused = false;
        _time = 0;
        if (_voice != 0)
        {
            Runtime.Audio.Backend.Stop(_voice);
        }
        Runtime.Audio.Unregister(this);
    }

    public void Pause()
    {
        if (_playing && !_paused)
        {
            _paused = true;
            Runtime.Audio.Backend.Pause(_voice, true);
        }
    }

    public void Resume()
    {
        if (_playing && _paused)
        {
            _paused = false;
            Runtime.Audio.Backend.Pause(_voice, false);
        }
    }

    /// <summary>Advances the play time; called by the audio system each frame.</summary>
    internal void Advance(float delta, Vector3 listener, float master)
    {
        if (!_playing || _paused || _clip == null)
        {
            return;
        }
        _time += delta * PlayPitch;
        double length = _clip.Length;
        if (length > 0 && _time >= length)
        {
            if (Loop)
            {
                _time %= length;
            }
            else
            {
                _playing = false;
                _time = 0;
                Runtime.Audio.Unregister(this);
                return;
            }
        }
        Apply(listener, master);
        Runtime.Audio.Backend.Update(_voice);
    }

    /// <summary>The pitch played: a negative or non-finite one plays at normal speed, so the clip still ends.</summary>
    private float PlayPitch => Pitch >= 0 && float.IsFinite(Pitch) ? Pitch : 1f;

    private void Apply() => Apply(Runtime.Audio.ListenerPosition, Runtime.Audio.MasterVolume);

    private void Apply(Vector3 listener, float master)
    {
        float volume = float.IsNaN(Volume) ? 0f : Math.Clamp(Volume, 0f, 1f) * master;
        float pan = 0f;
        if (Spatial)
        {
            Vector3 offset = Object.WorldPosition - listener;
            float d = offset.Length();
            float fall = d <= MinDistance ? 1f : d >= MaxDistance ? 0f : 1f - ((d - MinDistance) / (MaxDistance - MinDistance));
            volume *= fall;
            pan = d > 1e-4f ? Math.Clamp(offset.X / MathF.Max(d, MinDistance), -1f, 1f) : 0f;
        }
        EffectiveVolume = volume;
        var backend = Runtime.Audio.Backend;
        backend.SetVolume(_voice, volume);
        backend.SetPitch(_voice, PlayPitch);
        backend.SetPan(_voice, pan);
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => ReleaseVoice();

    private void ReleaseVoice()
    {
        if (_voice != 0)
        {
            Runtime.Audio.Backend.DestroyVoice(_voice);
            _voice = 0;
        }
    }
}

/// <summary>Where the ears are: spatial sources fade with distance from this object.</summary>
public sealed class AudioListener : Behavior
{
    protected override void OnEnabled() => Runtime.Audio.Listener = this;

    protected override void OnDisabled()
    {
        if (Runtime.Audio.Listener == this)
        {
            Runtime.Audio.Listener = null;
        }
    }
}
