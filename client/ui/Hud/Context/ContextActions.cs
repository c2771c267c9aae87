using System.Numerics;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Party;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Context;

/// <summary>
/// The in-game pop-up of actions at the pointer. A caller awaits the index of the chosen line, or −1 when the
/// pop-up closes without a choice (an outside click, <see cref="Close"/>, or a newer request).
/// </summary>
public sealed class ContextActions : Behavior, IContextActions
{
    public const float LineSpacing = 2f;

    /// <summary>Outside clicks close the pop-up only this long after it opened, so the opening click does not.</summary>
    public const float CloseDelay = 0.1f;

    private readonly List<ContextActionsOption> _options = [];
    private readonly List<ContextActionsOptionState> _states = [];
    private int _activeCount;
    private TaskCompletionSource<int>? _currentSource;
    private double _minCloseTime;

    public Label? NameLabel { get; set; }

    /// <summary>Holds the lines; its insets inside the pop-up are added to the pop-up's size.</summary>
    public UiRect? Content { get; set; }

    /// <summary>Makes a new line inside the content area; the scene's template.</summary>
    public Func<UiRect, ContextActionsOption>? OptionTemplate { get; set; }

    /// <summary>The gap between the pointer and the pop-up.</summary>
    public float Offset { get; set; } = 5f;

    public int ActiveCount => _activeCount;

    public IReadOnlyList<ContextActionsOption> Lines => _options;

    public bool IsOpen => _currentSource != null;

    public Task<int> GetOptionAsync(float x, float y, string title, IReadOnlyList<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _states.Clear();
        foreach (string option in options)
        {
            _states.Add(new ContextActionsOptionState(null, option));
        }
        return GetOptionAsync(new Vector2(x, y), title, _states);
    }

    public Task<int> GetOptionAsync(Vector2 position, string title, IReadOnlyList<ContextActionsOptionState> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        _currentSource?.TrySetResult(-1);
        var source = new TaskCompletionSource<int>();
        _currentSource = source;
        _minCloseTime = Runtime.Time.Time + CloseDelay;
        Object.SetActive(true);
        if (NameLabel != null)
        {
            NameLabel.Text = title ?? "";
        }
        SetOptions(states);
        SetPosition(position);
        return source.Task;
    }

    public void SetOptions(IReadOnlyList<ContextActionsOptionState> states)
    {
        _activeCount = 0;
        float width = NameLabel?.PreferredWidth ?? 0;
        float height = 0;
        for (int i = 0; i < states.Count; i++)
        {
            ContextActionsOption line = GetLine();
            line.Setup(states[i].Icon, states[i].Label);
            width = Math.Max(width, line.PreferredWidth);
            if (height > 0)
            {
                height += LineSpacing;
            }
            if (line.Object.Get<UiRect>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(0, -height);
            }
            height += line.IconHeight;
        }
        ContentHeight = height;
        Vector2 insets = Content != null ? Content.OffsetMin - Content.OffsetMax : Vector2.Zero;
        if (Object.Get<UiRect>() is { } own)
        {
            own.SizeDelta = new Vector2(width, height) + insets;
        }
        for (int i = _activeCount; i < _options.Count; i++)
        {
            _options[i].Object.SetActive(false);
        }
    }

    /// <summary>The lines' total height with their spacing, from the last <see cref="SetOptions"/>.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Opens to the right of and above the pointer, flipping left in the right half (not on handhelds) and down in the upper half.</summary>
    public static Vector2 GetDisplacement(Vector2 position, Vector2 screen, Vector2 size, float offset, bool handheld)
    {
        float qx = handheld ? 0 : Math.Clamp(MathF.Floor(position.X / (screen.X / 2)), 0, 1);
        float qy = Math.Clamp(MathF.Floor(position.Y / (screen.Y / 2)), 0, 1);
        return new Vector2(offset - (2 * offset * qx) - (qx * size.X), offset - (2 * offset * qy) - (qy * size.Y));
    }

    public void SetPosition(Vector2 position)
    {
        if (Object.Get<UiRect>() is not { } own)
        {
            return;
        }
        var screen = new Vector2(Runtime.Platform.ScreenWidth, Runtime.Platform.ScreenHeight);
        Vector2 d = GetDisplacement(position, screen, own.SizeDelta, Offset, Session.DeviceType == DeviceKind.Handheld);
        own.Pivot = Vector2.Zero;
        own.AnchorMin = own.AnchorMax = Vector2.Zero;
        UiRect? parent = own.ParentRect;
        Vector2 local = parent != null ? parent.ScreenToLocal(position) - parent.Rect.Min : position;
        own.AnchoredPosition = local + d;
    }

    public void SelectOption(ContextActionsOption line)
    {
        int index = _options.IndexOf(line);
        if (index < 0 || index >= _activeCount || _currentSource == null)
        {
            return;
        }
        TaskCompletionSource<int> source = _currentSource;
        _currentSource = null;
        Object.SetActive(false);
        source.TrySetResult(index);
    }

    public void Close()
    {
        TaskCompletionSource<int>? source = _currentSource;
        _currentSource = null;
        Object.SetActive(false);
        source?.TrySetResult(-1);
    }

    protected override void OnLateUpdate()
    {
        if (_currentSource == null || !Runtime.Input.GetMouseButtonDown(MouseButton.Left) || Runtime.Time.Time < _minCloseTime)
        {
            return;
        }
        if (Object.Get<UiRect>() is { } own && own.ContainsScreenPoint(Runtime.Input.MousePosition))
        {
            return;
        }
        Close();
    }

    private ContextActionsOption GetLine()
    {
        ContextActionsOption line;
        if (_activeCount < _options.Count)
        {
            line = _options[_activeCount];
        }
        else
        {
            line = OptionTemplate?.Invoke(Content ?? Object.Get<UiRect>()!) ?? MakeLine(Content ?? Object.Get<UiRect>()!, NameLabel);
            line.Owner = this;
            _options.Add(line);
        }
        _activeCount++;
        line.Object.SetActive(true);
        return line;
    }

    /// <summary>
    /// A plain line: a row anchored along the top of the content, an icon at its left and a label beside it, written
    /// in the title's font and colour (a label without a font measures nothing and draws nothing).
    /// </summary>
    public static ContextActionsOption MakeLine(UiRect content, Label? like = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        SceneObject row = content.Object.CreateChild("option");
        UiRect rect = row.Add<UiRect>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0, 1);
        // As wide as the content: a wider row would reach past the pop-up, where a press counts as outside.
        rect.SizeDelta = new Vector2(0, ContextActionsOption.NoIconHeight);
        SceneObject iconObj = row.CreateChild("icon");
        UiRect iconRect = iconObj.Add<UiRect>();
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0, 0.5f);
        iconRect.Pivot = new Vector2(0, 0.5f);
        Image icon = iconObj.Add<Image>();
        SceneObject labelObj = row.CreateChild("label");
        labelObj.Add<UiRect>().Stretch();
        Label label = labelObj.Add<Label>();
        label.Size = 8;
        label.Wrap = false;
        if (like != null)
        {
            label.Font = like.Font;
            label.Sprites = like.Sprites;
            label.Color = like.Color;
        }
        return row.Add(new ContextActionsOption { Icon = icon, Label = label });
    }
}
