namespace Quarn.Client.Core.Tweens;

/// <summary>One animation that can be played, cancelled and awaited.</summary>
public abstract class AnimateTask
{
    private TaskCompletionSource<bool>? _completion;

    public bool Canceled { get; private set; }

    /// <summary>Set when the task has ended, normally or by cancellation.</summary>
    public bool Finished { get; private set; }

    /// <summary>Advances the task by one frame; true when it has reached its end.</summary>
    protected abstract bool DoUpdate();

    /// <summary>Asks the task to end at its next update, without a step.</summary>
    public void Cancel() => Canceled = true;

    /// <summary>Ends the task at once; its awaitable yields false.</summary>
    public void CancelImmediate()
    {
        Canceled = true;
        Finished = true;
        _completion?.TrySetResult(false);
    }

    /// <summary>
    /// True when the task ran to its end, false when it was cancelled. Ask for it before the task's first update;
    /// asked after the end, it yields the result at once.
    /// </summary>
    public Task<bool> WaitAsync()
    {
        if (_completion == null)
        {
            // Continuations go through the engine's main-thread context rather than running inside the runner's frame.
            _completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (Finished)
            {
                _completion.TrySetResult(!Canceled);
            }
        }
        return _completion.Task;
    }

    /// <summary>One frame of the task; true when it has ended.</summary>
    public bool Update()
    {
        if (!Canceled && !DoUpdate())
        {
            return false;
        }
        Finished = true;
        _completion?.TrySetResult(!Canceled);
        return true;
    }

    /// <summary>Back to the freshly made state: no awaitable, neither cancelled nor finished.</summary>
    public void SetupTask()
    {
        _completion = null;
        Canceled = false;
        Finished = false;
    }
}

/// <summary>The fluent operations of every task, typed as the task they are called on.</summary>
public static class AnimateTaskExtensions
{
    /// <summary>Plays the task from the next runner frame.</summary>
    public static T Play<T>(this T task)
        where T : AnimateTask
    {
        Animate.Play(task);
        return task;
    }

    /// <summary>Cancels the task when the token is cancelled (at once if it already is).</summary>
    public static T CancelWith<T>(this T task, CancellationToken token)
        where T : AnimateTask
    {
        ArgumentNullException.ThrowIfNull(task);
        token.Register(static t => ((AnimateTask)t!).Cancel(), task);
        return task;
    }
}
