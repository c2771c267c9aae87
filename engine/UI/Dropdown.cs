/*
 * Keeps a chosen index into a list of option strings and builds the pop-up list from scratch on
 * each opening, as a child of the enclosing canvas. A click or submit leads to Open, which makes a
 * full-canvas cover holding one button per option. A row's button goes through Choose, which sets
 * Value and then calls Close; a click on the cover reaches Close through DropdownCloser. The cover
 * reference is the only record of being open, so whatever destroys the cover must also clear it.
 */
using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Engine.UI;

/// <summary>
/// A choice among named options: shows the chosen one and, when clicked, a list of all of them above
/// everything else on its canvas. Clicking outside the list or cancelling closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClick
{
    private readonly List<string> _options = [];
    private SceneObject? _blocker;
    private int _value;

    /// <summary>Shows the chosen option.</summary>
    public Label? Caption { get; set; }

    /// <summary>The look of the list (font, colours).</summary>
    public UiStyle Style { get; set; } = new();

    public float RowHeight { get; set; } = 28;

    public event Action<int>? Changed;

    public IReadOnlyList<string> Options => _options;

    public bool IsOpen => _blocker != null;

    public int Value
    {
        get => _value;
        set
        {
            // Out-of-range values are clamped, not rejected: with 3 options, 7 is stored as 2.
            // With no options the result is 0, so options must be set before the value.
            int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
            bool changed = v != _value;
            _value = v;
            ShowCaption();
            if (changed)
            {
                Changed?.Invoke(v);
            }
        }
    }

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        // The inner Max keeps the upper limit at 0 for an empty list, since Clamp throws when its
        // maximum is below its minimum. An index moved here does not raise Changed.
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        ShowCaption();
    }

    private void ShowCaption()
    {
        if (Caption != null)
        {
            Caption.Text = _options.Count > 0 ? RichText.Escape(_options[_value]) : "";
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.IsLeft && IsInteractable)
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        }
    }

    public override void OnSubmit()
    {
        if (IsInteractable && !IsOpen)
        {
            Open();
        }
    }

    public override void OnCancel() => Close();

    /// <summary>Shows the list under the control.</summary>
    public void Open()
    {
        var canvas = Object.GetInParents<Canvas>();
        var rect = Object.Get<UiRect>();
        if (IsOpen || canvas == null || rect == null || _options.Count == 0)
        {
            return;
        }
        // A see-through cover over the whole canvas catches clicks outside the list; the list sits on it.
        var blocker = canvas.Object.CreateChild(Object.Name + " options");
        var b = new UiBuilder(blocker, Style).Stretch().Image(null, Rgba.Clear);
        blocker.Add<DropdownCloser>().Owner = this;
        _blocker = blocker;

        var bottomLeft = rect.LocalToScreen(new Vector2(rect.Rect.X, rect.Rect.Y));
        // Subtracting the canvas minimum gives an offset from its bottom-left corner, which is
        // where the list is anchored. The list's top-left pivot then hangs it from the control's
        // lower edge.
        var local = canvas.Rect.ScreenToLocal(bottomLeft) - canvas.Rect.Rect.Min;
        float width = rect.Rect.Width;
        b.Child("list", list =>
        {
            list.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 1).Position(local.X, local.Y).Size(width, RowHeight * _options.Count)
                .Panel().Column();
            for (int i = 0; i < _options.Count; i++)
            {
                // The click handler runs after the loop, when the shared loop variable would equal
                // the option count, so each row captures its own copy.
                int index = i;
                list.Child("option " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), o =>
                    o.Prefer(height: RowHeight).Button(RichText.Escape(_options[index]), () => Choose(index)));
            }
        });
        canvas.MarkLayoutDirty();
        // Rows are created in option order, so the chosen index also finds its row.
        var first = blocker.FindChild("list")?.GetChild(_value);
        if (first != null)
        {
            Runtime.Ui.Select(first);
        }
    }

    public void Close()
    {
        if (_blocker == null)
        {
            return;
        }
        var b = _blocker;
        // Cleared before Destroy and Select, so a nested call to Close returns at once.
        _blocker = null;
        b.Destroy();
        Runtime.Ui.Select(Object);
    }

    private void Choose(int index)
    {
        // Changed listeners run here while the list is still open. If one disables this control,
        // OnDisabled clears the cover and Close does nothing.
        Value = index;
        Close();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Unlike Close, this removes the list without selecting the control, which is being
        // disabled.
        if (_blocker != null)
        {
            _blocker.Destroy();
            _blocker = null;
        }
    }

    /// <summary>Closes the list when the cover around it is clicked.</summary>
    private sealed class DropdownCloser : Behavior, IPointerClick
    {
        public Dropdown? Owner { get; set; }

        public void OnPointerClick(PointerEvent e) => Owner?.Close();
    }
}
