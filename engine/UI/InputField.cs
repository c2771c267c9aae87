using System.Numerics;
using System.Text;
using Quarn.Engine.Input;
using Quarn.Engine.Text;

namespace Quarn.Engine.UI;

/// <summary>
/// A single-line text input. It edits while selected: typed characters, Backspace, Delete, the arrows (with
/// Shift to select), Home, End and Ctrl+A. Enter submits; Escape puts back the text it had when it was
/// selected and gives up the selection. What is shown is escaped, so typed markup stays text.
/// </summary>
public sealed class InputField : Selectable, IPointerClick
{
    private readonly StringBuilder _text = new();
    private string _original = "";
    private double _caretTime;

    /// <summary>Shows the text (escaped, or masked).</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public UiGraphic? Placeholder { get; set; }

    /// <summary>A thin image moved to the caret while editing.</summary>
    public UiRect? Caret { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Password { get; set; }

    public char MaskCharacter { get; set; } = '*';

    /// <summary>Where the caret is, 0..length.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor { get; private set; }

    public bool IsFocused => IsSelected;

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised with the text on every edit.</summary>
    public event Action<string>? Edited;

    /// <summary>Raised when Escape put the old text back.</summary>
    public event Action? Cancelled;

    public string Text
    {
        get => _text.ToString();
        set
        {
            _text.Clear();
            _text.Append(Limit(value ?? ""));
            _version++;
            CaretPosition = SelectionAnchor = _text.Length;
            Show();
        }
    }

    public (int Start, int Length) Selection =>
        (Math.Min(CaretPosition, SelectionAnchor), Math.Abs(CaretPosition - SelectionAnchor));

    private string Limit(string s)
    {
        // Control characters never enter the text.
        var clean = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (!char.IsControl(c))
            {
                clean.Append(c);
            }
        }
        string r = clean.ToString();
        return CharacterLimit > 0 && r.Length > CharacterLimit ? r[..CharacterLimit] : r;
    }

    protected override void OnStart() => Show();

    public override void OnSelect()
    {
        base.OnSelect();
        _original = Text;
        CaretPosition = _text.Length;
        SelectionAnchor = 0;
        _caretTime = Runtime.Time.UnscaledTime;
        Show();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        SelectionAnchor = CaretPosition;
        Show();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.IsLeft && IsSelected)
        {
            SelectionAnchor = CaretPosition;
        }
    }

    protected override void OnUpdate()
    {
        if (!IsSelected || !IsInteractable)
        {
            return;
        }
        var input = Runtime.Input;
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        bool changed = false;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Runtime.Ui.TakeEscape();
            Text = _original;
            Cancelled?.Invoke();
            Runtime.Ui.ClearSelection();
            return;
        }
        if (ctrl && input.GetKeyDown(KeyCode.A))
        {
            SelectionAnchor = 0;
            CaretPosition = _text.Length;
        }
        else
        {
            var typed = input.Typed;
            for (int i = 0; i < typed.Length; i++)
            {
                if (!char.IsControl(typed[i]))
                {
                    changed |= Insert(typed[i]);
                }
            }
        }
        if (input.GetKeyDown(KeyCode.Backspace))
        {
            changed |= DeleteBack();
        }
        if (input.GetKeyDown(KeyCode.Delete))
        {
            changed |= DeleteForward();
        }
        if (input.GetKeyDown(KeyCode.ArrowLeft))
        {
            MoveCaret(CaretPosition - 1, shift);
        }
        if (input.GetKeyDown(KeyCode.ArrowRight))
        {
            MoveCaret(CaretPosition + 1, shift);
        }
        if (input.GetKeyDown(KeyCode.Home))
        {
            MoveCaret(0, shift);
        }
        if (input.GetKeyDown(KeyCode.End))
        {
            MoveCaret(_text.Length, shift);
        }
        if (changed)
        {
            Edited?.Invoke(Text);
        }
        if (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            _original = Text;
            Submitted?.Invoke(Text);
        }
        Show();
    }

    private void MoveCaret(int to, bool extend)
    {
        CaretPosition = Math.Clamp(to, 0, _text.Length);
        if (!extend)
        {
            SelectionAnchor = CaretPosition;
        }
        _caretTime = Runtime.Time.UnscaledTime;
    }

    private bool DeleteSelection()
    {
        var (start, length) = Selection;
        if (length == 0)
        {
            return false;
        }
        _text.Remove(start, length);
        _version++;
        CaretPosition = SelectionAnchor = start;
        return true;
    }

    /// <summary>Types one character at the caret (replacing the selection); false when the limit is reached.</summary>
    public bool Insert(char c)
    {
        bool removed = DeleteSelection();
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return removed;
        }
        _text.Insert(CaretPosition, c);
        _version++;
        CaretPosition++;
        SelectionAnchor = CaretPosition;
        return true;
    }

    public bool DeleteBack()
    {
        if (DeleteSelection())
        {
            return true;
        }
        if (CaretPosition == 0)
        {
            return false;
        }
        _text.Remove(CaretPosition - 1, 1);
        _version++;
        CaretPosition--;
        SelectionAnchor = CaretPosition;
        return true;
    }

    public bool DeleteForward()
    {
        if (DeleteSelection())
        {
            return true;
        }
        if (CaretPosition >= _text.Length)
        {
            return false;
        }
        _text.Remove(CaretPosition, 1);
        _version++;
        return true;
    }

    // What the label was last given, so that frames without edits build no strings.
    private int _version;

    /// <summary>Changes with every edit of the text, so a reader can keep the text it built until the next one.</summary>
    public int Version => _version;
    private (int Version, bool Password, char Mask, Label? Label) _shown = (-1, false, '\0', null);

    /// <summary>The text as shown: masked for passwords, escaped otherwise.</summary>
    public string DisplayText => Password ? new string(MaskCharacter, _text.Length) : RichText.Escape(_text.ToString());

    private void Show()
    {
        var shownKey = (_version, Password, MaskCharacter, TextLabel);
        if (TextLabel != null && shownKey != _shown)
        {
            TextLabel.Text = DisplayText;
            _shown = shownKey;
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsSelected;
        }
        if (Caret != null)
        {
            bool blinkOn = ((long)((Runtime.Time.UnscaledTime - _caretTime) / 0.5) % 2) == 0;
            Caret.Object.SetActive(IsSelected && blinkOn);
            if (IsSelected && TextLabel?.Font != null)
            {
                var font = TextLabel.Font.Pick(TextLabel.Size);
                float x = MeasureToCaret(font, TextLabel.Size);
                var labelRect = TextLabel.Rect;
                var left = labelRect.LocalToScreen(new Vector2(labelRect.Rect.X + x, 0));
                var parent = Caret.ParentRect;
                if (parent != null)
                {
                    var local = parent.ScreenToLocal(left);
                    Caret.AnchorMin = new Vector2(0.5f, 0);
                    Caret.AnchorMax = new Vector2(0.5f, 1);
                    Caret.AnchoredPosition = new Vector2(local.X, 0);
                }
            }
        }
    }

    /// <summary>The width of the shown text before the caret, measured in place.</summary>
    private float MeasureToCaret(Font font, float size)
    {
        float x = 0;
        if (Password)
        {
            ReadOnlySpan<char> mask = [MaskCharacter];
            for (int i = 0; i < CaretPosition; i++)
            {
                x += font.Measure(mask, size);
            }
            return x;
        }
        int left = CaretPosition;
        foreach (var chunk in _text.GetChunks())
        {
            var span = chunk.Span;
            int n = Math.Min(left, span.Length);
            x += font.Measure(span[..n], size);
            left -= n;
            if (left == 0)
            {
                break;
            }
        }
        return x;
    }
}
