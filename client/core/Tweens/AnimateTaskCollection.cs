using System.Diagnostics.CodeAnalysis;

namespace Quarn.Client.Core.Tweens;

/// <summary>An ordered list of child tasks.</summary>
[SuppressMessage("Naming", "CA1711", Justification = "a task made of tasks, named so across the client")]
public abstract class AnimateTaskCollection : AnimateTask
{
    private protected readonly List<AnimateTask> _tasks = [];

    public int TaskCount => _tasks.Count;

    public AnimateTask GetTask(int index) => _tasks[index];

    /// <summary>Appends a child; returns the collection so calls chain.</summary>
    public virtual AnimateTaskCollection Add(AnimateTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _tasks.Add(task);
        return this;
    }

    /// <summary>Empties the child list and resets the task.</summary>
    public void SetupCollection()
    {
        _tasks.Clear();
        SetupTask();
    }
}

/// <summary>Children run side by side; the group ends when all have ended.</summary>
public sealed class AnimateGroup : AnimateTaskCollection
{
    private readonly List<bool> _done = [];

    public override AnimateTaskCollection Add(AnimateTask task)
    {
        base.Add(task);
        _done.Add(false);
        return this;
    }

    public AnimateGroup Setup()
    {
        _done.Clear();
        SetupCollection();
        return this;
    }

    protected override bool DoUpdate()
    {
        bool result = true;
        for (int i = 0; i < _tasks.Count; i++)
        {
            if (_done[i])
            {
                continue;
            }
            if (_tasks[i].Update())
            {
                _done[i] = true;
            }
            else
            {
                result = false;
            }
        }
        return result;
    }
}

/// <summary>Children run one after another; each next child starts in the frame after the one before ended.</summary>
public sealed class AnimateSequence : AnimateTaskCollection
{
    private int _currentTaskIndex;

    public AnimateSequence Setup()
    {
        _currentTaskIndex = 0;
        SetupCollection();
        return this;
    }

    protected override bool DoUpdate()
    {
        // An empty sequence has nothing to wait for; without this it would index past its end.
        if (_currentTaskIndex >= _tasks.Count)
        {
            return true;
        }
        if (!_tasks[_currentTaskIndex].Update())
        {
            return false;
        }
        _currentTaskIndex++;
        return _currentTaskIndex >= _tasks.Count;
    }
}
