using System.Numerics;
using Quarn.Client.Hud;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace Quarn.Client.Play;

/// <summary>The tooltip out on the HUD as the report writes it: its lines and buttons as the player reads them and its place.</summary>
public sealed record TooltipView(IReadOnlyList<string> Lines, ScreenRect Rect, IReadOnlyList<string>? Buttons = null);

/// <summary>The hover-slot step and the report's view of the HUD's tooltip.</summary>
internal static class PlayTooltips
{
    /// <summary>
    /// Points at square N of the slot bar (0 to 4 the equipment, 5 to 9 the consumables) once it shows an item,
    /// and ends when that item's tooltip has fully popped in.
    /// </summary>
    public static StepOutcome HoverSlot(PlayDriver driver, StepRun run)
    {
        if (run.Step.Text.Length > 0)
        {
            return HoverCell(driver, run, run.Step.Text);
        }
        var hud = driver.Runtime.Scene.FindFirst<GameHudHost>()?.Hud;
        var squares = hud?.Parts.SlotSquares;
        int index = run.Step.X;
        if (squares == null || index >= squares.Length)
        {
            run.TimeoutMessage = squares == null ? "no slot bar was shown" : $"the slot bar has no square {index}";
            return squares == null ? StepOutcome.Continue : StepOutcome.Failed(run.TimeoutMessage);
        }
        var square = squares[index];
        if (square.Shown == null)
        {
            run.TimeoutMessage = $"square {index} of the slot bar showed no item";
            return StepOutcome.Continue;
        }
        var centre = square.Object.Get<UiRect>()!.ScreenRect.Center;
        driver.Input.MoveMouse(centre);
        var activator = square.Object.Get<TooltipActivator>();
        if (activator?.OpenTooltip is not { } tooltip || tooltip.IsPoppingIn || tooltip.Object.LocalScale.X <= 0)
        {
            run.TimeoutMessage = $"the tooltip of square {index} did not show";
            return StepOutcome.Continue;
        }
        return StepOutcome.Done();
    }

    /// <summary>Points at an inventory cell once it holds an item, until the item's tooltip has fully popped in.</summary>
    private static StepOutcome HoverCell(PlayDriver driver, StepRun run, string place)
    {
        var inventory = driver.Runtime.Scene.FindFirst<GameHudHost>()?.Hud?.Inventory;
        if (inventory == null || PlaySlotSteps.Resolve(driver, place) is not { } centre)
        {
            run.TimeoutMessage = $"'{place}' is not shown";
            return StepOutcome.Continue;
        }
        driver.Input.MoveMouse(centre);
        Ui.Inventory.Slot? slot = place.StartsWith("slot:", StringComparison.Ordinal)
            ? inventory.Slots[int.Parse(place.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture)]
            : null;
        var activator = slot?.TooltipActivator as TooltipActivator;
        var open = activator?.OpenTooltip ?? (slot == null ? Tooltip.Builder(driver.Runtime.Scene)?.FirstOut() : null);
        if (open is not { } tooltip || tooltip.IsPoppingIn || tooltip.Object.LocalScale.X <= 0)
        {
            run.TimeoutMessage = $"the tooltip of '{place}' did not show";
            return StepOutcome.Continue;
        }
        return StepOutcome.Done();
    }

    /// <summary>The first tooltip out on the HUD's builder.</summary>
    public static TooltipView? Read(Runtime runtime)
    {
        var builder = runtime.Scene.FindFirst<GameHudHost>()?.Hud?.Tooltips;
        if (builder?.FirstOut() is not { } tooltip || builder.ElementsOf(tooltip) is not { } elements)
        {
            return null;
        }
        var lines = new List<string>();
        foreach (var label in elements.Labels)
        {
            string text = PlayUi.Plain(label.Get<Label>()?.Text ?? "").Trim();
            if (text.Length > 0)
            {
                lines.Add(text);
            }
        }
        var buttons = new List<string>();
        foreach (var button in elements.Buttons)
        {
            string text = PlayUi.Plain(button.GetInChildren<Label>(includeInactive: true)?.Text ?? "").Trim();
            if (text.Length > 0)
            {
                buttons.Add(text);
            }
        }
        var box = tooltip.Background?.Rect.ScreenRect ?? tooltip.Rect.ScreenRect;
        var (_, h) = runtime.Graphics.ScreenSize;
        return new TooltipView(lines, new ScreenRect(box.X, h - box.YMax, box.Width, box.Height), buttons);
    }
}
