using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>One span button of a span selector; its image shows whether it is the chosen one.</summary>
public sealed class LeaderboardSpanSelection : Behavior
{
    public LeaderboardSpan Span { get; set; }

    public UiGraphic? Image { get; set; }
}

/// <summary>
/// The span buttons of the leaderboards (all time, month, week). Tab, or the pad's west button, moves to the next
/// one and wraps to the first.
/// </summary>
public sealed class LeaderboardSpanSelector : Behavior
{
    public LeaderboardSpanSelection? Selected { get; private set; }

    public LeaderboardSpanSelection[] Selections { get; set; } = [];

    public Rgba SelectedColor { get; set; } = Rgba.White;

    public Rgba UnselectedColor { get; set; } = Rgba.White;

    public void Select(LeaderboardSpanSelection selection)
    {
        ArgumentNullException.ThrowIfNull(selection);
        if (Selected?.Image is { } before)
        {
            before.Color = UnselectedColor;
        }
        Selected = selection;
        if (selection.Image != null)
        {
            selection.Image.Color = SelectedColor;
        }
    }

    /// <summary>Chooses the first button of <paramref name="span"/>; nothing when there is none.</summary>
    public void Select(LeaderboardSpan span)
    {
        foreach (var s in Selections)
        {
            if (s.Span == span)
            {
                Select(s);
                return;
            }
        }
    }

    /// <summary>The button after the chosen one, wrapping; nothing when the chosen one is not among them.</summary>
    public void SelectNext()
    {
        int i = Selected == null ? -1 : Array.IndexOf(Selections, Selected);
        if (i >= 0)
        {
            Select(Selections[(i + 1) % Selections.Length]);
        }
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (Alert.Showing || Runtime.Ui.IsTypingInput)
        {
            return;
        }
        if (input.GetKeyDown(KeyCode.Tab) || (input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.West)))
        {
            SelectNext();
        }
    }
}
