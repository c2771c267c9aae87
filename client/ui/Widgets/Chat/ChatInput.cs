using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Chat;

/// <summary>
/// The one-line chat input: hidden until opened, it sends the trimmed line on Enter (nothing for an empty line or
/// a lone "/"), closes on Escape, and recalls the lines sent before with the up and down arrows.
/// </summary>
public sealed class ChatInput : Behavior
{
    /// <summary>Lines kept for recall; the oldest goes first.</summary>
    public const int MaxHistory = 100;

    private readonly List<string> _history = [];
    private InputField? _field;
    private bool _didShow;
    private int _recoverIndex;
    private long _closedFrame = -1;
    private long _caretFrame = -1;
    private long _openedFrame = -1;

    public InputField? InputField
    {
        get => _field;
        set
        {
            if (_field == value)
            {
                return;
            }
            if (_field != null)
            {
                _field.Submitted -= OnSubmit;
                _field.Cancelled -= Hide;
            }
            _field = value;
            if (_field != null)
            {
                _field.Submitted += OnSubmit;
                _field.Cancelled += Hide;
            }
        }
    }

    /// <summary>Where a sent line goes (the game service's chat).</summary>
    public Action<string>? GameService { get; set; }

    /// <summary>Raised when the player submits the line (sent or not), before it is sent.</summary>
    public event Action? Submitted;

    public bool IsShown => _field != null && _field.Object.ActiveSelf;

    /// <summary>The input was opened since it was last closed.</summary>
    public bool DidShow => _didShow;

    /// <summary>The input closed in this frame: the key that closed it must not also act on the game.</summary>
    public bool ClosedThisFrame => _closedFrame == Runtime.Time.FrameCount;

    public IReadOnlyList<string> History => _history;

    public string Text => _field?.Text ?? "";

    public void Show() => Show("");

    public void Show(string text)
    {
        if (_field == null)
        {
            return;
        }
        if (IsShown)
        {
            Runtime.Ui.Select(_field.Object);
            return;
        }
        _didShow = true;
        _recoverIndex = _history.Count;
        _field.Object.SetActive(true);
        // The canvas lays out only what has changed: a field that was hidden has no place until it does again.
        _field.Object.GetInParents<Canvas>()?.MarkLayoutDirty();
        Runtime.Ui.Select(_field.Object);
        // Set after the selection, which would otherwise select the whole text, so typing goes after it.
        _field.Text = text ?? "";
        _caretFrame = Runtime.Time.FrameCount + 1;
    }

    /// <summary>
    /// Opens the input from the keys, after the frame's updates: the characters typed in the same frame as the
    /// opening key went by while nothing took them, so they start the line (the opening text typed by that key once).
    /// </summary>
    public void ShowFromKeys(string text)
    {
        bool opening = !IsShown;
        Show(text);
        if (!opening || _field == null)
        {
            return;
        }
        var typed = Runtime.Input.Typed;
        text ??= "";
        int skip = 0;
        var line = new System.Text.StringBuilder(text, text.Length + typed.Length);
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c))
            {
                continue;
            }
            // The key that opened the input with its text typed that text too.
            if (skip < text.Length && c == text[skip])
            {
                skip++;
                continue;
            }
            line.Append(c);
        }
        if (line.Length > text.Length)
        {
            _field.Text = line.ToString();
        }
        _openedFrame = Runtime.Time.FrameCount;
    }

    /// <summary>The input opened from the keys in this frame: the keys pressed with it were typing, not game keys.</summary>
    public bool OpenedThisFrame => _openedFrame == Runtime.Time.FrameCount;

    public void Hide()
    {
        if (_field == null)
        {
            return;
        }
        _didShow = false;
        _field.Text = "";
        _field.Object.SetActive(false);
        if (Runtime.Ui.Selected == _field.Object || Runtime.Ui.Selected == null)
        {
            Runtime.Ui.ClearSelection();
        }
        _closedFrame = Runtime.Time.FrameCount;
    }

    /// <summary>Sends the trimmed line unless it says nothing, keeps it once in the history, then closes.</summary>
    public void Send()
    {
        string line = Text.Trim();
        if (line.Length > 0 && line != "/")
        {
            if (_history.Count == 0 || _history[^1] != line)
            {
                if (_history.Count == MaxHistory)
                {
                    _history.RemoveAt(0);
                }
                _history.Add(line);
            }
            GameService?.Invoke(line);
        }
        Hide();
    }

    /// <summary>The history line at the index (clamped); one past the last is the empty line.</summary>
    public void Recall(int index)
    {
        index = Math.Clamp(index, 0, _history.Count);
        if (index == _recoverIndex || _field == null)
        {
            return;
        }
        _recoverIndex = index;
        _field.Text = index < _history.Count ? _history[index] : "";
    }

    protected override void OnDestroyed() => InputField = null;

    protected override void OnLateUpdate()
    {
        if (_field == null || !IsShown)
        {
            return;
        }
        if (_caretFrame == Runtime.Time.FrameCount)
        {
            // Whatever the opening key typed into the field in its frame, the caret goes back to the end once more.
            _field.Text = _field.Text;
        }
        if (!_field.IsFocused)
        {
            return;
        }
        var keys = Runtime.Input;
        if (keys.GetKeyDown(KeyCode.ArrowUp))
        {
            Recall(_recoverIndex - 1);
        }
        else if (keys.GetKeyDown(KeyCode.ArrowDown))
        {
            Recall(_recoverIndex + 1);
        }
    }

    private void OnSubmit(string _)
    {
        Submitted?.Invoke();
        Send();
    }
}
