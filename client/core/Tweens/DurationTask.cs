namespace Quarn.Client.Core.Tweens;

/// <summary>Runs for a set time and reports its eased progress to a step callback each frame.</summary>
public sealed class DurationTask : AnimateTask
{
    private float _duration;
    private Action<float>? _stepAction;
    private float _time;
    private EasingType _easingType;

    public float DurationSeconds => _duration;

    /// <summary>Seconds run so far.</summary>
    public float Time => _time;

    public EasingType EasingType => _easingType;

    /// <summary>Resets the task to a new one of the given length and step.</summary>
    public DurationTask Setup(float duration, Action<float>? stepAction)
    {
        SetupTask();
        _stepAction = stepAction;
        _duration = CheckDuration(duration);
        _time = 0f;
        _easingType = EasingType.None;
        return this;
    }

    public DurationTask Duration(float seconds)
    {
        _duration = CheckDuration(seconds);
        return this;
    }

    public DurationTask Ease(EasingType easingType)
    {
        _easingType = easingType;
        return this;
    }

    protected override bool DoUpdate()
    {
        _time += Animate.DeltaTime;
        if (_stepAction != null)
        {
            // No length (or a frame of no time on a task of no length) is the end: progress 1, never 0 / 0.
            float p = _duration > 0f ? Math.Clamp(_time / _duration, 0f, 1f) : 1f;
            _stepAction(Easing.Function(_easingType, p));
        }
        return _time >= _duration;
    }

    /// <summary>A NaN length would never be reached; it counts as none.</summary>
    private static float CheckDuration(float seconds) => float.IsNaN(seconds) ? 0f : seconds;
}
