using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Audio;

/// <summary>
/// Changes between music sets with two players, fading one out while the other fades in. Requests for a set or a
/// danger level take effect only after they have stayed the same for <see cref="TransitionTime"/>.
/// </summary>
public sealed class MusicController : Behavior
{
    private float _queueTime;
    private MusicSet? _queuedSet;
    private int _queuedLevel;

    /// <summary>The player sounding now.</summary>
    public MusicPlayer? MainPlayer { get; set; }

    /// <summary>The spare player; the two swap at every change of set.</summary>
    public MusicPlayer? TransitionPlayer { get; set; }

    /// <summary>Seconds a request must stay unchanged before it takes effect.</summary>
    public float TransitionTime { get; set; } = 3f;

    public MusicSet? CurrentSet => MainPlayer?.Set;

    /// <summary>Seconds left before the queued request is applied; 0 or less when nothing waits.</summary>
    public float QueueTime => _queueTime;

    /// <summary>Asks for a set: at once without fades, or after the transition time when it stays asked for.</summary>
    public void Play(MusicSet? set, bool immediate = false)
    {
        if (immediate)
        {
            SetMusic(set, false);
        }
        else if (set != _queuedSet)
        {
            _queueTime = TransitionTime;
        }
        _queuedSet = set;
    }

    public void UpdateDangerLevel(int level, bool immediate = false)
    {
        if (immediate)
        {
            SetDangerLevel(level);
        }
        else if (level != _queuedLevel)
        {
            _queueTime = TransitionTime;
        }
        _queuedLevel = level;
    }

    public void SetDangerLevel(int level)
    {
        if (MainPlayer != null)
        {
            MainPlayer.LoopLayer = level;
        }
        if (TransitionPlayer != null)
        {
            TransitionPlayer.LoopLayer = level;
        }
    }

    protected override void OnLateUpdate()
    {
        if (_queueTime <= 0f)
        {
            return;
        }
        _queueTime -= Runtime.Time.UnscaledDelta;
        if (_queueTime <= 0f)
        {
            SetMusic(_queuedSet, true);
            SetDangerLevel(_queuedLevel);
        }
    }

    private void SetMusic(MusicSet? set, bool fade)
    {
        if (MainPlayer == null || TransitionPlayer == null || set == MainPlayer.Set)
        {
            return;
        }
        TransitionPlayer.Play(set, fade);
        if (fade)
        {
            MainPlayer.FadeOut();
        }
        else
        {
            MainPlayer.Stop();
        }
        (MainPlayer, TransitionPlayer) = (TransitionPlayer, MainPlayer);
    }
}
