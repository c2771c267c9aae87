using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Layout;

/// <summary>Which side of a parent a rule reads.</summary>
public enum Dimension
{
    Width = 0,
    Height = 1,
}

/// <summary>Places a rectangle at a share of its parent's width or height (scaled per axis).</summary>
public sealed class ParentDimensionOffset : Behavior
{
    public Dimension Dimension { get; set; } = Dimension.Height;

    public float RelativeOffset { get; set; }

    public Vector2 OffsetTransform { get; set; } = Vector2.One;

    protected override void OnLateUpdate()
    {
        if (Object.Get<UiRect>() is not { ParentRect: { } parent } own)
        {
            return;
        }
        float d = Dimension == Dimension.Height ? parent.Rect.Height : parent.Rect.Width;
        var p = d * RelativeOffset * OffsetTransform;
        if (own.AnchoredPosition != p)
        {
            own.AnchoredPosition = p;
        }
    }
}

/// <summary>Sizes a rectangle to a share of its parent's width or height; a side not set stays as it was.</summary>
public sealed class ParentDimensionSize : Behavior
{
    public Dimension Dimension { get; set; } = Dimension.Height;

    public float RelativeSize { get; set; }

    public Vector2 OffsetTransform { get; set; } = Vector2.One;

    public bool SetHeight { get; set; } = true;

    public bool SetWidth { get; set; } = true;

    protected override void OnLateUpdate()
    {
        if (Object.Get<UiRect>() is not { ParentRect: { } parent } own)
        {
            return;
        }
        float d = Dimension == Dimension.Height ? parent.Rect.Height : parent.Rect.Width;
        var size = own.SizeDelta;
        var next = new Vector2(SetWidth ? d * RelativeSize * OffsetTransform.X : size.X, SetHeight ? d * RelativeSize * OffsetTransform.Y : size.Y);
        if (next != size)
        {
            own.SizeDelta = next;
        }
    }
}

/// <summary>Keeps a rectangle's sides in a ratio: the width follows the height, or the height the width.</summary>
public sealed class PreserveAspect : Behavior
{
    public float Aspect { get; set; } = 1;

    public Dimension TargetDimension { get; set; } = Dimension.Height;

    protected override void OnLateUpdate()
    {
        if (Object.Get<UiRect>() is not { } own)
        {
            return;
        }
        var size = own.SizeDelta;
        var next = TargetDimension == Dimension.Height ? new Vector2(size.Y * Aspect, size.Y) : new Vector2(size.X, size.X * Aspect);
        if (next != size)
        {
            own.SizeDelta = next;
        }
    }
}

/// <summary>
/// Keeps a rectangle within the screen less a margin, never larger than its own size (the size it had, or the
/// size someone else gave it since).
/// </summary>
public sealed class ScreenSizeMax : Behavior
{
    private Vector2 _originalDimensions = new(float.MaxValue);
    private Vector2? _size;

    public UiRect? OwnRect { get; set; }

    public Vector2 Margin { get; set; }

    public bool RetainOriginalDimenions { get; set; }

    /// <summary>The screen's size in the rectangle's units (the canvas's scale taken out).</summary>
    public Func<Vector2>? ScreenSize { get; set; }

    protected override void OnCreated()
    {
        OwnRect ??= Object.Get<UiRect>();
        if (RetainOriginalDimenions && OwnRect != null)
        {
            _originalDimensions = OwnRect.SizeDelta;
        }
    }

    protected override void OnLateUpdate()
    {
        if (OwnRect == null)
        {
            return;
        }
        var s = ScreenSize?.Invoke() ?? ScreenInUnits();
        var target = new Vector2(MathF.Min(s.X - Margin.X, _originalDimensions.X), MathF.Min(s.Y - Margin.Y, _originalDimensions.Y));
        var current = OwnRect.SizeDelta;
        if (current == target)
        {
            return;
        }
        if (_size is { } mine && current != mine)
        {
            // Someone else resized it: that is the size to keep within from now on.
            _originalDimensions = current;
            target = new Vector2(MathF.Min(s.X - Margin.X, current.X), MathF.Min(s.Y - Margin.Y, current.Y));
        }
        OwnRect.SizeDelta = target;
        _size = target;
    }

    private Vector2 ScreenInUnits()
    {
        var (w, h) = Runtime.Graphics.ScreenSize;
        float scale = Object.GetInParents<Canvas>()?.EffectiveScale ?? 1;
        return new Vector2(w, h) / (scale > 0 ? scale : 1);
    }
}

/// <summary>Shows its objects only on one kind of device.</summary>
public sealed class DeviceOnly : Behavior
{
    private (DeviceType Session, DeviceType Target)? _synced;

    public DeviceType TargetDeviceType { get; set; }

    public SceneObject[] Objects { get; set; } = [];

    protected override void OnCreated()
    {
        var current = Runtime.Platform.DeviceType;
        if (_synced == (current, TargetDeviceType))
        {
            return;
        }
        _synced = (current, TargetDeviceType);
        foreach (var o in Objects)
        {
            o.SetActive(current == TargetDeviceType);
        }
    }
}

/// <summary>One row of a tab bar: the button and what it shows.</summary>
public sealed record Tab(Image Button, SceneObject Content);

/// <summary>A row of tabs: the selected one wears its sprite and shows its content, the others are hidden.</summary>
public sealed class TabSelector : Behavior
{
    private int _selectedTab = -1;

    public Sprite? DefaultSprite { get; set; }

    public Sprite? SelectedSprite { get; set; }

    public Tab[] Tabs { get; set; } = [];

    public int SelectedTab => _selectedTab;

    public void Select(Image? button)
    {
        if (Tabs.Length == 0)
        {
            return;
        }
        if (_selectedTab >= 0 && _selectedTab < Tabs.Length)
        {
            Tabs[_selectedTab].Button.Sprite = DefaultSprite;
            Tabs[_selectedTab].Content.SetActive(false);
        }
        int index = Array.FindIndex(Tabs, t => ReferenceEquals(t.Button, button));
        if (index >= 0)
        {
            Tabs[index].Button.Sprite = SelectedSprite;
            Tabs[index].Content.SetActive(true);
        }
        _selectedTab = index;
    }

    protected override void OnEnabled()
    {
        for (int i = 0; i < Tabs.Length; i++)
        {
            if (i != _selectedTab)
            {
                Tabs[i].Content.SetActive(false);
            }
        }
        if (_selectedTab < 0 && Tabs.Length > 0)
        {
            Select(Tabs[0].Button);
        }
    }
}

/// <summary>
/// Hides the HUD: for good while the hide option is on, or for as long as the UI toggle key is held (which turns
/// the option's state over), except while the player types.
/// </summary>
public sealed class HideUI : Behavior
{
    private readonly Option _hideOption = Options.GetOption(OptionType.ToggleUI);
    private readonly Option _cinematicModeOption = Options.GetOption(OptionType.HideUI);
    private bool _hidden;

    /// <summary>The objects shown exactly while the HUD is not hidden.</summary>
    public SceneObject[] UI { get; set; } = [];

    /// <summary>Something else asks for the HUD hidden (a tutorial step), when set.</summary>
    public Func<bool>? TutorialHides { get; set; }

    /// <summary>The player types in a text field (the toggle key is a letter then).</summary>
    public Func<bool> IsTyping { get; set; } = static () => Core.Input.Selection.IsTypingInput;

    public bool Hidden => _hidden;

    public bool WantsHidden()
    {
        if (TutorialHides?.Invoke() == true)
        {
            return true;
        }
        bool h = _cinematicModeOption.ValueBool();
        return Runtime.Input.GetKey(_hideOption.ValueKeyCode()) && !IsTyping() ? !h : h;
    }

    protected override void OnLateUpdate()
    {
        bool hidden = WantsHidden();
        if (hidden == _hidden)
        {
            return;
        }
        _hidden = hidden;
        foreach (var o in UI)
        {
            o.SetActive(!hidden);
        }
    }
}
