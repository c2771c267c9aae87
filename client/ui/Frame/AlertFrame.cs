using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>A button of an alert: its caption.</summary>
public sealed class AlertButton : Behavior
{
    public Label? Label { get; set; }
}

/// <summary>
/// A modal box with a title, a message, an optional one-line input and a row of buttons, answered with the index
/// of the first button pressed and the input's text at that moment. The gamepad's select answers with the last
/// button (the confirming one) and its back button with the first; Enter and Escape do the same. While it shows it
/// holds the selection (its input, else its last button), so nothing under it hears the keys, and it hands the
/// selection back once it has closed.
/// </summary>
public sealed class AlertFrame : Behavior
{
    /// <summary>Distance between the centres of neighbouring buttons.</summary>
    public const int ButtonSpacing = 60;

    /// <summary>The overlay's alpha once the alert is open.</summary>
    public const float OverlayAlpha = 0.7f;

    public const string DefaultPlaceholder = "Type your message...";

    private readonly List<AlertButton> _buttons = [];
    private TaskCompletionSource<(int Index, string Text)> _resultSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _buttonSelected = true;
    private DurationTask? _closing;
    private DurationTask? _fade;
    private DurationTask? _grow;
    private long _openedFrame = -1;
    private SceneObject? _selectionBefore;

    /// <summary>Makes a button of a kind under the row; the frame's template sets it.</summary>
    public Func<AlertButtonType, SceneObject, AlertButton>? ButtonFactory { get; set; }

    /// <summary>The row the buttons are placed in.</summary>
    public SceneObject? ButtonRow { get; set; }

    public Label? TitleLabel { get; set; }

    public Label? MessageLabel { get; set; }

    public InputField? InputField { get; set; }

    public Label? InputPlaceholderLabel { get; set; }

    public UiRect? MenuRect { get; set; }

    public Image? OverlayImage { get; set; }

    /// <summary>The pool the frame goes back to when it has closed.</summary>
    internal FramePool<AlertFrame>? Pool { get; set; }

    public IReadOnlyList<AlertButton> Buttons => _buttons;

    public bool Answered => _buttonSelected;

    protected override void OnEnabled() => FrameCanvas.Attach(Object, FrameCanvas.Alerts(Runtime));

    protected override void OnDisabled()
    {
        UiState.Current.ShownAlerts.Remove(this);
        GiveSelectionBack();
    }

    /// <summary>
    /// Fills the alert and opens it. Title and message are shown as plain text unless <paramref name="markup"/>
    /// says they are the client's own rich text (never pass text from players or servers as markup).
    /// </summary>
    public void Setup(string title, string message, AlertButtonDescriptor[] buttons, AlertInputDescriptor input, bool markup = false)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        _buttonSelected = false;
        _resultSource = new TaskCompletionSource<(int, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        _closing?.CancelImmediate();
        _closing = null;
        _fade?.CancelImmediate();
        _grow?.CancelImmediate();
        // A frame taken from the pool keeps its old place among its siblings: draw it over any alert still open.
        Object.MoveToLast();
        var shown = UiState.Current.ShownAlerts;
        if (!shown.Contains(this))
        {
            shown.Add(this);
        }
        _openedFrame = Runtime.Time.FrameCount;

        if (TitleLabel != null)
        {
            TitleLabel.Text = markup ? title ?? "" : RichText.Escape(title ?? "");
        }
        float h = 0;
        if (MessageLabel != null)
        {
            MessageLabel.Text = markup ? message ?? "" : RichText.Escape(message ?? "");
            // The label's width comes from layout: lay out now so the height is that of the wrapped text.
            Object.GetInParents<Canvas>()?.Layout(force: true);
            h = MessageLabel.PreferredHeight;
            var rect = MessageLabel.Rect;
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, h);
        }

        float content = h;
        if (InputField != null)
        {
            InputField.Object.SetActive(input.Enabled);
            InputField.Text = input.DefaultText ?? "";
            if (InputPlaceholderLabel != null)
            {
                InputPlaceholderLabel.Text = RichText.Escape(string.IsNullOrEmpty(input.Placeholder) ? DefaultPlaceholder : input.Placeholder);
            }
            var inputRect = InputField.Object.Get<UiRect>()!;
            inputRect.AnchoredPosition = new Vector2(0, -2 - h);
            if (input.Enabled)
            {
                content += inputRect.SizeDelta.Y + 2;
            }
        }
        if (MenuRect != null)
        {
            MenuRect.SizeDelta = new Vector2(MenuRect.SizeDelta.X, content + 24);
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].Object.DestroyNow();
        }
        _buttons.Clear();
        var row = ButtonRow ?? Object;
        int n = buttons.Length;
        for (int k = 0; k < n; k++)
        {
            var descriptor = buttons[k];
            var button = ButtonFactory?.Invoke(descriptor.Type, row)
                         ?? throw new InvalidOperationException("the alert frame has no button factory");
            button.Object.SetActive(true);
            button.Object.LocalScale = Vector3.One;
            if (button.Label != null)
            {
                button.Label.Text = markup ? descriptor.Text ?? "" : RichText.Escape(descriptor.Text ?? "");
            }
            var r = button.Object.Get<UiRect>() ?? button.Object.Add<UiRect>();
            r.AnchoredPosition = new Vector2(ButtonX(n, k), 0);
            var pressed = button;
            button.Object.Get<Button>()?.AddListener(() => Select(pressed));
            _buttons.Add(button);
        }
        LinkButtons();
        TakeSelection(input.Enabled);

        if (MenuRect != null)
        {
            MenuRect.Object.LocalScale = Vector3.Zero;
            _grow = Animate.Scale(MenuRect.Object, 0f, 1f, 0.3f).Ease(EasingType.EaseOutBack).Play();
        }
        if (OverlayImage != null)
        {
            _fade = Animate.FadeIn(OverlayImage, OverlayAlpha, 0.3f).Ease(EasingType.EaseOutQuad).Play();
        }
    }

    /// <summary>The centre of button k of n: the row is centred on 0 with 60 units between centres.</summary>
    public static int ButtonX(int n, int k) => (-30 * (n - 1)) + (ButtonSpacing * k);

    /// <summary>The index of the pressed button.</summary>
    public async Task<int> ButtonAsync() => (await _resultSource.Task.ConfigureAwait(true)).Index;

    /// <summary>The index of the pressed button and the input's text when it was pressed.</summary>
    public Task<(int Index, string Text)> InputAsync() => _resultSource.Task;

    /// <summary>The answer: the first one counts, later ones are ignored.</summary>
    public void Select(AlertButton? button)
    {
        if (_buttonSelected)
        {
            return;
        }
        _buttonSelected = true;
        // The key or click that answered is spent: no other alert, and no menu under it, acts on it this frame.
        UiState.Current.AlertKeyFrame = Runtime.Time.FrameCount;
        int index = button == null ? 0 : _buttons.IndexOf(button);
        if (index < 0)
        {
            index = 0;
        }
        _resultSource.TrySetResult((index, InputField?.Text ?? ""));
        _fade?.CancelImmediate();
        _grow?.CancelImmediate();
        if (OverlayImage != null)
        {
            _fade = Animate.FadeOut(OverlayImage, 0f, 0.3f).Ease(EasingType.EaseInQuad).Play();
        }
        if (MenuRect != null)
        {
            _closing = Animate.Scale(MenuRect.Object, 0f, 0.3f).Ease(EasingType.EaseInBack).Play();
        }
        else
        {
            ReturnToPool();
        }
    }

    protected override void OnUpdate()
    {
        if (!_buttonSelected)
        {
            FinishOpening();
        }
        if (_closing != null)
        {
            // Closed once the box has shrunk away, also when a scene change ended the animation early.
            if (_closing.Finished || _closing.Canceled || Animate.Instance == null)
            {
                _closing = null;
                ReturnToPool();
            }
            return;
        }
        if (_buttons.Count == 0)
        {
            return;
        }
        var input = Runtime.Input;
        // Only the alert on top answers, not to the key that opened it, and one key answers one alert.
        long frame = Runtime.Time.FrameCount;
        var state = UiState.Current;
        if (_buttonSelected || _openedFrame == frame || state.AlertKeyFrame == frame || !IsTopmost())
        {
            return;
        }
        bool enter = input.GetKeyDown(Engine.Input.KeyCode.Enter) || input.GetKeyDown(Engine.Input.KeyCode.KeypadEnter);
        // An input cancelled by Escape keeps the alert open; the next Escape answers.
        bool escape = input.GetKeyDown(Engine.Input.KeyCode.Escape) && !Runtime.Ui.EscapeTaken;
        if (ControllerNavigation.GetSelect(input))
        {
            Select(_buttons[^1]);
        }
        else if (ControllerNavigation.GetBack(input))
        {
            Runtime.Ui.TakeEscape();
            Select(_buttons[0]);
        }
        else if (enter)
        {
            Select(SelectedButton() ?? _buttons[^1]);
        }
        else if (escape)
        {
            Runtime.Ui.TakeEscape();
            Select(_buttons[0]);
        }
        else if (Runtime.Ui.Selected is not { } selected || selected.GetInParents<AlertFrame>() != this)
        {
            // Arrows or a click may not carry the selection to a control under the alert.
            TakeSelection(InputField is { Object.ActiveSelf: true });
        }
    }

    private bool IsTopmost()
    {
        var shown = UiState.Current.ShownAlerts;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i] is { IsDestroyed: false, IsActiveAndEnabled: true, _buttonSelected: false } open)
            {
                return open == this;
            }
        }
        return false;
    }

    private AlertButton? SelectedButton()
    {
        var selected = Runtime.Ui.Selected;
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].Object == selected)
            {
                return _buttons[i];
            }
        }
        return null;
    }

    /// <summary>Left and right step along the row and stop at its ends; up and down stay on the button.</summary>
    private void LinkButtons()
    {
        for (int k = 0; k < _buttons.Count; k++)
        {
            if (_buttons[k].Object.Get<Button>() is not { } b)
            {
                continue;
            }
            b.NavigateLeft = _buttons[Math.Max(k - 1, 0)].Object.Get<Button>();
            b.NavigateRight = _buttons[Math.Min(k + 1, _buttons.Count - 1)].Object.Get<Button>();
            b.NavigateUp = b;
            b.NavigateDown = b;
        }
    }

    private void TakeSelection(bool toInput)
    {
        var ui = Runtime.Ui;
        var before = ui.Selected;
        if (before == null || before.GetInParents<AlertFrame>() is not { } other)
        {
            _selectionBefore ??= before;
        }
        else if (other != this)
        {
            // Stacked alerts give the selection back to what was selected before the first of them.
            _selectionBefore ??= other._selectionBefore;
        }
        var target = toInput && InputField != null ? InputField.Object : _buttons.Count > 0 ? _buttons[^1].Object : null;
        if (target != null && ui.Selected != target)
        {
            ui.Select(target);
        }
    }

    private void GiveSelectionBack()
    {
        var before = _selectionBefore;
        _selectionBefore = null;
        var ui = Runtime.Ui;
        var now = ui.Selected;
        // Something chosen meanwhile (a menu the answer opened, another alert) keeps the selection.
        if (now != null && now.GetInParents<AlertFrame>() != this)
        {
            return;
        }
        if (before is { IsDestroyed: false, ActiveInHierarchy: true } && before.GetInParents<AlertFrame>() == null)
        {
            ui.Select(before);
        }
        else
        {
            ui.ClearSelection();
        }
    }

    /// <summary>
    /// A scene change ends every playing tween: an alert opened just before one (a refused connection, then the
    /// menu) would stay shrunk to nothing and unseen. An opening cut short ends as it would have.
    /// </summary>
    private void FinishOpening()
    {
        if (_grow is { Canceled: true })
        {
            _grow = null;
            if (MenuRect != null)
            {
                MenuRect.Object.LocalScale = Vector3.One;
            }
        }
        if (_fade is { Canceled: true })
        {
            _fade = null;
            if (OverlayImage != null)
            {
                OverlayImage.Color = OverlayImage.Color with { A = (byte)MathF.Round(OverlayAlpha * 255f) };
            }
        }
    }

    private void ReturnToPool()
    {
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
