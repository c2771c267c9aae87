using System.Collections.Immutable;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Widgets.OptionControls;

/// <summary>
/// The key-binding capture panel: shown while it waits for the next key press, which ends the request with that
/// key; Escape ends it with none. One request at a time: a new one ends the one before with no key.
/// </summary>
public sealed class KeybindSetter : Behavior, IKeyCapture
{
    /// <summary>Every key but none and Escape.</summary>
    public static readonly ImmutableArray<KeyCode> AllKeys = [.. KeysBut(KeyCode.None, KeyCode.Escape)];

    private TaskCompletionSource<KeyCode?>? _keyCompletionSource;
    private ImmutableArray<KeyCode> _allowedKeys = [];
    private long _shownFrame = -1;
    private long _endedFrame = -1;

    /// <summary>The panel shown while waiting (this component's own object when not set).</summary>
    public SceneObject? Panel { get; set; }

    public bool Waiting => _keyCompletionSource != null;

    /// <summary>Waiting, or the frame the wait ended in: the key that ended it must not also close a menu.</summary>
    public bool IsActive => Waiting || _endedFrame == Runtime.Time.FrameCount;

    /// <summary>A capture panel of the runtime's scene is shown: menus then leave Escape to it.</summary>
    public static bool IsShown(Runtime? runtime) =>
        runtime?.Scene.FindFirst<KeybindSetter>(includeInactive: true) is { } setter && setter.Waiting && setter.PanelObject.ActiveInHierarchy;

    /// <summary>The key codes in order, without the ones named.</summary>
    public static KeyCode[] KeysBut(params KeyCode[] excluded)
    {
        ArgumentNullException.ThrowIfNull(excluded);
        var values = Enum.GetValues<KeyCode>();
        Array.Sort(values);
        return [.. values.Distinct().Where(k => Array.IndexOf(excluded, k) < 0)];
    }

    /// <summary>The next allowed key from the scene's capture panel (inactive ones included); none without a panel.</summary>
    public static Task<KeyCode?> GetKeyAsync(Runtime runtime, ImmutableArray<KeyCode>? allowedKeys)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var setter = runtime.Scene.FindFirst<KeybindSetter>(includeInactive: true);
        return setter == null ? Task.FromResult<KeyCode?>(null) : setter.GetAsync(allowedKeys);
    }

    public Task<KeyCode?> GetAsync(ImmutableArray<KeyCode>? allowedKeys)
    {
        Complete(null);
        _allowedKeys = allowedKeys ?? AllKeys;
        PanelObject.SetActive(true);
        // The press that opened the panel is not the key asked for.
        _shownFrame = Runtime.Time.FrameCount;
        _keyCompletionSource = new TaskCompletionSource<KeyCode?>();
        UiState.Current.KeyCapture = this;
        return _keyCompletionSource.Task;
    }

    public void Cancel()
    {
        Complete(null);
        Hide();
    }

    public void Hide() => PanelObject.SetActive(false);

    protected override void OnUpdate()
    {
        if (_keyCompletionSource == null || _shownFrame == Runtime.Time.FrameCount)
        {
            return;
        }
        var input = Runtime.Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Runtime.Ui.TakeEscape();
            Cancel();
            return;
        }
        foreach (var key in _allowedKeys)
        {
            if (input.GetKeyDown(key))
            {
                Complete(key);
                Hide();
                return;
            }
        }
    }

    protected override void OnDestroyed()
    {
        Complete(null);
        if (ReferenceEquals(UiState.Current.KeyCapture, this))
        {
            UiState.Current.KeyCapture = NoKeyCapture.Instance;
        }
    }

    private SceneObject PanelObject => Panel ?? Object;

    private void Complete(KeyCode? key)
    {
        var source = _keyCompletionSource;
        if (source == null)
        {
            return;
        }
        _keyCompletionSource = null;
        _endedFrame = Runtime.Time.FrameCount;
        source.TrySetResult(key);
    }
}
