using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Tweens;

/// <summary>
/// The runner: advances every playing task once per frame, in the order they were played. A task played during
/// a frame first runs in the next one. A change of the active scene ends every playing task with false.
/// </summary>
public sealed class AnimateInstance : Behavior
{
    private List<AnimateTask> _tasks = [];
    private List<AnimateTask> _tasksNext = [];

    /// <summary>Tasks waiting for the next frame.</summary>
    public int PlayingCount => _tasksNext.Count;

    internal void Add(AnimateTask task) => _tasksNext.Add(task);

    protected override void OnCreated() => Runtime.Scenes.ActiveSceneChanged += OnActiveSceneChanged;

    protected override void OnDestroyed() => Runtime.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;

    protected override void OnUpdate() => RunFrame();

    /// <summary>One runner frame: every playing task once, in the order played.</summary>
    internal void RunFrame()
    {
        (_tasks, _tasksNext) = (_tasksNext, _tasks);
        _tasksNext.Clear();
        for (int i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            bool ended;
            try
            {
                ended = task.Update();
            }
            catch (Exception e)
            {
                // A failing step ends its own task (its awaiter hears false); the others of the frame go on.
                Runtime.Log.Error($"a tween step failed: {e}");
                task.CancelImmediate();
                ended = true;
            }
            if (!ended)
            {
                _tasksNext.Add(task);
            }
        }
        _tasks.Clear();
    }

    private void OnActiveSceneChanged(Scene old, Scene next)
    {
        // Between frames every playing task sits in the next frame's list.
        for (int i = 0; i < _tasksNext.Count; i++)
        {
            _tasksNext[i].CancelImmediate();
        }
        _tasksNext.Clear();
    }
}
