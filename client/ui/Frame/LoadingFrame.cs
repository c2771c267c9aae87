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

    /// <summary>The progress bar (hidden until a share is set) and its fill, which grows from the left.</summary>
    public SceneObject? ProgressBar { get; set; }

    public UiRect? ProgressFill { get; set; }

    /// <summary>The share shown by the bar, 0 to 1; negative while the bar is hidden.</summary>
    public float Progress { get; private set; } = -1;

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

    // The text shown while no sync runs, and the sync state last shown, so the text is rebuilt only on a change.
    private string? _followText;
    private Core.WebService.SyncProgress _shownSync;
    private bool _syncSeen;

    /// <summary>The key of the text shown while a data sync runs, with its files written of all it fetches.</summary>
    public const string LoadingDataKey = "menu.loadingdata";

    protected override void OnEnabled()
    {
        CancelButton?.SetActive(false);
        SetProgress(-1);
        _followText = null;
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

    /// <summary>
    /// Follows the web service's data sync while the cover is open, with the bar shown from the start: during a sync
    /// the text names it with the files written so far and the bar shows the share; otherwise the cover shows
    /// <paramref name="idleText"/>, the bar empty until a sync has run under it and full after.
    /// </summary>
    public LoadingFrame FollowSync(string idleText)
    {
        _followText = idleText ?? "";
        _syncSeen = false;
        _shownSync = new Core.WebService.SyncProgress(false, -1, -1);
        ShowSync(Core.WebService.Api.Progress);
        return this;
    }

    private void ShowSync(Core.WebService.SyncProgress sync)
    {
        if (_followText == null || sync == _shownSync)
        {
            return;
        }
        _shownSync = sync;
        if (!sync.Running)
        {
            SetText(_followText);
            SetProgress(_syncSeen ? 1f : 0f);
            return;
        }
        _syncSeen = true;
        string text = FrameText.Get(LoadingDataKey);
        if (sync.Total > 0)
        {
            text += " " + sync.Done.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + sync.Total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        SetText(text);
        SetProgress(sync.Fraction);
    }

    /// <summary>Shows the bar filled to <paramref name="fraction"/> (clamped to 0..1); a negative share hides it.</summary>
    public LoadingFrame SetProgress(float fraction)
    {
        float shown = fraction < 0 || float.IsNaN(fraction) ? -1 : Math.Min(fraction, 1f);
        ProgressBar?.SetActive(shown >= 0);
        if (shown == Progress)
        {
            return this;
        }
        Progress = shown;
        if (ProgressFill != null && shown >= 0)
        {
            ProgressFill.AnchorMax = new System.Numerics.Vector2(shown, 1);
            ProgressFill.MarkDirty();
        }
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
        ShowSync(Core.WebService.Api.Progress);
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

    public static void UseTemplate(Func<LoadingFrame> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        UiState.Current.LoadingPool = new FramePool<LoadingFrame>(template);
    }

    public static void Clear() => UiState.Current.LoadingPool = null;

    /// <summary>A cover, or none when no template is registered.</summary>
    public static LoadingFrame? Show()
    {
        var pool = UiState.Current.LoadingPool;
        if (pool == null)
        {
            return null;
        }
        var frame = pool.Get();
        frame.Pool = pool;
        return frame;
    }

    public static LoadingFrame Show(Task task)
    {
        var frame = Show() ?? throw new InvalidOperationException("no loading template is registered");
        return frame.SetTask(task);
    }
}
