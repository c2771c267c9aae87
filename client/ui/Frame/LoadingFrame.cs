using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>
/// The full-screen "Loading..." cover of an asynchronous task: it closes itself when the task completes (a fault is
/// logged), and may offer a cancel button. Drawn above the menus, below alerts.
/// </summary>
public sealed class LoadingFrame : Behavior
{
    public const string DefaultText = "Loading...";

    private Task? _task;
    private CancellationTokenSource? _cts;

    public Label? Label { get; set; }

    public SceneObject? CancelButton { get; set; }

    internal FramePool<LoadingFrame>? Pool { get; set; }

    public Task? WatchedTask => _task;

    /// <summary>The label's text, shown as plain text.</summary>
    public string LoadingText
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (Label != null)
            {
                Label.Text = RichText.Escape(_text);
            }
        }
    }

    private string _text = DefaultText;

    protected override void OnEnabled()
    {
        CancelButton?.SetActive(false);
        LoadingText = DefaultText;
        // A cover taken again must not close at once on its previous user's finished task.
        _task = null;
        FrameCanvas.Attach(Object, FrameCanvas.Loading(Runtime));
    }

    protected override void OnDisabled()
    {
        _cts?.Dispose();
        _cts = null;
    }

    public LoadingFrame SetTask(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _task = task;
        return this;
    }

    public LoadingFrame SetText(string text)
    {
        LoadingText = text;
        return this;
    }

    /// <summary>Shows the cancel button, which cancels <paramref name="cts"/>; an earlier source is disposed.</summary>
    public LoadingFrame SetCancel(CancellationTokenSource cts)
    {
        ArgumentNullException.ThrowIfNull(cts);
        if (!ReferenceEquals(_cts, cts))
        {
            _cts?.Dispose();
        }
        _cts = cts;
        CancelButton?.SetActive(true);
        return this;
    }

    public void Cancel()
    {
        try
        {
            _cts?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The owner disposed its source first: nothing is left to cancel.
        }
    }

    protected override void OnLateUpdate()
    {
        Object.MoveToLast();
        if (_task is not { IsCompleted: true } task)
        {
            return;
        }
        if (task.IsFaulted)
        {
            ClientServices.Log.Error("loading task failed: " + task.Exception?.GetBaseException());
        }
        if (Pool != null)
        {
            Pool.Return(this);
        }
        else
        {
            Object.SetActive(false);
        }
    }
}

/// <summary>Shows loading covers from pooled frames; none until a template is registered.</summary>
public static class Loading
{
    private static FramePool<LoadingFrame>? s_pool;

    public static void UseTemplate(Func<LoadingFrame> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        s_pool = new FramePool<LoadingFrame>(template);
    }

    public static void Clear() => s_pool = null;

    /// <summary>A cover, or none when no template is registered.</summary>
    public static LoadingFrame? Show()
    {
        if (s_pool == null)
        {
            return null;
        }
        var frame = s_pool.Get();
        frame.Pool = s_pool;
        return frame;
    }

    public static LoadingFrame Show(Task task)
    {
        var frame = Show() ?? throw new InvalidOperationException("no loading template is registered");
        return frame.SetTask(task);
    }
}
