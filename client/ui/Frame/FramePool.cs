using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Frame;

/// <summary>
/// The pooled overlays of one kind: taking one activates it (the last one returned, or a new one from the
/// template); returning it deactivates it. Objects lost with a scene change are skipped.
/// </summary>
public sealed class FramePool<T> where T : Behavior
{
    private readonly Func<T> _template;
    private readonly Stack<T> _idle = new();

    public FramePool(Func<T> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
    }

    public int IdleCount => _idle.Count;

    public T Get()
    {
        T? frame = null;
        while (_idle.Count > 0 && frame == null)
        {
            var candidate = _idle.Pop();
            frame = candidate.IsDestroyed || candidate.Object.IsDestroyed ? null : candidate;
        }
        frame ??= _template();
        frame.Object.SetActive(true);
        return frame;
    }

    /// <summary>Deactivates the frame and keeps it; a frame already idle is not stored twice.</summary>
    public void Return(T frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.Object.SetActive(false);
        if (!_idle.Contains(frame))
        {
            _idle.Push(frame);
        }
    }
}
