using Quarn.Client.Core.Seams;
using Quarn.Model.Data;

namespace Quarn.Client.WorldView.Notifications;

/// <summary>What a banner shows: its content, the alpha of its graphics and its sound.</summary>
public interface INotificationBanner
{
    /// <summary>Icon of the object type's display sprite and the message, localized when it is a key.</summary>
    void ShowContent(ushort iconType, string message);

    /// <summary>Every graphic's alpha as a share of its full value (the gradient's full value is its own).</summary>
    void SetAlpha(float alpha);

    void PlaySfx(ushort sfxId);
}

/// <summary>
/// The server's notifications one after another: each fades in over 0.4 s, holds for its duration, fades out,
/// and occupies its duration plus 800 ms; the queue keeps their order.
/// </summary>
public sealed class NotificationManager : INotificationManager
{
    public const float FadeDuration = 0.4f;

    private readonly Queue<NotificationData> _queue = new();
    private NotificationData _current;
    private bool _playing;
    private float _time;

    public NotificationManager(INotificationBanner banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        Banner = banner;
        banner.SetAlpha(0);
    }

    public INotificationBanner Banner { get; }

    public bool Playing => _playing;

    public int Queued => _queue.Count;

    public float Alpha { get; private set; }

    public ushort CurrentIcon => _playing ? _current.IconType : (ushort)0;

    public void HandleData(ref NotificationData data) => _queue.Enqueue(data);

    public void HandleData(NotificationData data) => _queue.Enqueue(data);

    /// <summary>Drops the queue and the show, and makes the banner transparent at once.</summary>
    public void Clear()
    {
        _queue.Clear();
        _playing = false;
        _time = 0;
        SetAlpha(0);
    }

    /// <summary>Seconds one notification occupies the banner.</summary>
    public static float Occupancy(ushort durationMs) => (durationMs / 1000f) + (2 * FadeDuration);

    /// <summary>Every rendered frame, after the per-frame updates.</summary>
    public void Update(float delta)
    {
        if (_playing)
        {
            _time += delta;
            float hold = (_current.Duration / 1000f) + FadeDuration;
            if (_time < FadeDuration)
            {
                SetAlpha(_time / FadeDuration);
            }
            else if (_time < hold)
            {
                SetAlpha(1);
            }
            else if (_time < hold + FadeDuration)
            {
                SetAlpha(1 - ((_time - hold) / FadeDuration));
            }
            else
            {
                SetAlpha(0);
                _playing = false;
            }
        }
        if (!_playing && _queue.TryDequeue(out var next))
        {
            Start(next);
        }
    }

    private void Start(NotificationData data)
    {
        _current = data;
        _playing = true;
        _time = 0;
        Banner.ShowContent(data.IconType, Quarn.Client.Core.Localization.LocalizationMethods.TryLocalize(data.Message.GetString()));
        Banner.PlaySfx(data.SfxId);
        SetAlpha(0);
    }

    private void SetAlpha(float alpha)
    {
        Alpha = alpha;
        Banner.SetAlpha(alpha);
    }
}
