using Quarn.Engine.Audio;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Audio;

/// <summary>
/// Plays one music set: the intro on the main source, then the loop layers, one source per layer, cross-fading
/// when the wanted layer (the danger level) changes. Fades follow the square of their factor, cross-fades are linear.
/// </summary>
public sealed class MusicPlayer : Behavior
{
    private int _currentLoopLayer;
    private float _fadeTime;
    private FadeDirection _fadeDirection;
    private float _crossFadeTime;
    private IMusicVolumeSettings _volumes = null!;

    /// <summary>The volume settings new players take; none means the player's options.</summary>
    public static IMusicVolumeSettings? DefaultVolumeSettings => ClientContext.Current.Presentation.MusicVolumes;

    /// <summary>Source i plays loop layer i; source 0 also plays the intro.</summary>
    public AudioSource[] AudioSources { get; set; } = [];

    /// <summary>The wanted layer; clamped when used.</summary>
    public int LoopLayer { get; set; }

    public float FadeDuration { get; set; } = 5f;

    public float CrossFadeDuration { get; set; } = 5f;

    public MusicSet? Set { get; private set; }

    public MusicStage Stage { get; private set; } = MusicStage.Intro;

    /// <summary>The layer sounding now.</summary>
    public int CurrentLoopLayer => _currentLoopLayer;

    public FadeDirection FadeDirection => _fadeDirection;

    public float Volume => Set == null ? 0f : _volumes.MusicVolume / 100f * (_volumes.MasterVolume / 100f) * Set.Volume;

    public float FadeScalar => _fadeDirection switch
    {
        FadeDirection.Out => 1f - Math.Min(_fadeTime / FadeDuration, 1f),
        FadeDirection.In => Math.Min(_fadeTime / FadeDuration, 1f),
        _ => 1f,
    };

    public float CrossFadeScalar => Math.Min(_crossFadeTime / CrossFadeDuration, 1f);

    /// <summary>Starts a set from its intro (none stops every source), fading in when asked.</summary>
    public void Play(MusicSet? set, bool fadeIn)
    {
        Set = set;
        if (set != null)
        {
            SetIntro();
        }
        else
        {
            StopSources();
            fadeIn = false;
        }
        _fadeTime = 0f;
        _fadeDirection = fadeIn ? FadeDirection.In : FadeDirection.None;
    }

    public void FadeOut()
    {
        _fadeTime = 0f;
        _fadeDirection = FadeDirection.Out;
    }

    public void Stop()
    {
        StopSources();
        Stage = MusicStage.Stopped;
        _fadeTime = 0f;
        _fadeDirection = FadeDirection.None;
    }

    /// <summary>The options are taken once, when the player is made.</summary>
    protected override void OnCreated() => _volumes = DefaultVolumeSettings ?? new OptionMusicVolumes();

    protected override void OnLateUpdate()
    {
        if (Set == null)
        {
            return;
        }
        float delta = Runtime.Time.UnscaledDelta;
        UpdateStage(delta);
        UpdateLayers(delta);
        UpdateFade(delta);
    }

    private void SetIntro()
    {
        var intro = Set!.Intro;
        if (intro == null)
        {
            SetLooping();
            return;
        }
        StopSources();
        if (AudioSources.Length == 0)
        {
            Stage = MusicStage.Intro;
            return;
        }
        var main = AudioSources[0];
        main.Clip = intro;
        main.Loop = false;
        Stage = MusicStage.Intro;
        main.Play();
    }

    private void SetLooping()
    {
        var layers = Set!.LoopLayers;
        if (layers.Length == 0 || AudioSources.Length == 0)
        {
            Stop();
            return;
        }
        _crossFadeTime = CrossFadeDuration;
        Stage = MusicStage.Loop;
        int l = ClampedLayer();
        LoopLayer = l;
        _currentLoopLayer = l;
        var source = AudioSources[l];
        source.Clip = layers[l];
        source.Time = 0;
        source.Loop = true;
        source.Play();
        UpdateLayers(0f);
    }

    private int ClampedLayer()
    {
        int l = Math.Max(LoopLayer, 0);
        l = Math.Min(l, AudioSources.Length - 1);
        return Math.Min(l, Set!.LoopLayers.Length - 1);
    }

    private void UpdateStage(float delta)
    {
        if (Stage != MusicStage.Intro)
        {
            return;
        }
        var main = AudioSources.Length > 0 ? AudioSources[0] : null;
        if (main == null || !main.IsPlaying)
        {
            SetLooping();
            return;
        }
        _crossFadeTime += delta;
        float f = FadeScalar;
        main.Volume = Volume * f * f;
    }

    private void UpdateLayers(float delta)
    {
        if (Stage != MusicStage.Loop)
        {
            return;
        }
        var layers = Set!.LoopLayers;
        int l = ClampedLayer();
        int p = _currentLoopLayer;
        LoopLayer = l;
        _currentLoopLayer = l;
        if (l == p)
        {
            _crossFadeTime += delta;
        }
        else
        {
            _crossFadeTime = 0f;
        }
        float fade = FadeScalar;
        float f = fade * fade;
        float e = CrossFadeScalar;
        float g = 1f - e;
        float volume = Volume;
        for (int i = 0; i < AudioSources.Length; i++)
        {
            var source = AudioSources[i];
            if (i >= layers.Length)
            {
                source.Stop();
                source.Volume = 0f;
            }
            else if (i == l)
            {
                if (!source.IsPlaying)
                {
                    source.Clip = layers[i];
                    source.Play();
                }
                // Keep the layers in step. Seeking a source to its own position changes nothing, so only a change
                // of layer seeks: a seek every frame would make a real device stutter.
                if (l != p && p >= 0 && p < AudioSources.Length)
                {
                    source.Time = SyncedPosition(AudioSources[p].Time, layers[i].Length);
                }
                source.Loop = true;
                source.Volume = f * e * volume;
            }
            else if (source.IsPlaying)
            {
                float v = Math.Max(f * g * volume, 0f);
                source.Volume = v;
                if (v == 0f)
                {
                    source.Stop();
                }
            }
        }
    }

    /// <summary>The other layer's position within this clip; 0 for a clip of no known length instead of NaN.</summary>
    internal static double SyncedPosition(double position, double length) =>
        length > 0 && double.IsFinite(position) ? position % length : 0;

    private void UpdateFade(float delta)
    {
        if (_fadeDirection == FadeDirection.None)
        {
            _fadeTime = 0f;
            return;
        }
        _fadeTime += delta;
        if (_fadeTime >= FadeDuration)
        {
            if (_fadeDirection == FadeDirection.Out)
            {
                Stop();
            }
            _fadeTime = 0f;
            _fadeDirection = FadeDirection.None;
        }
    }

    private void StopSources()
    {
        for (int i = 0; i < AudioSources.Length; i++)
        {
            AudioSources[i].Stop();
        }
    }
}
