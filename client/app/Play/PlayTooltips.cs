using System.Numerics;
using Quarn.Client.Hud;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace Quarn.Client.Play;

/// <summary>The tooltip out on the HUD as the report writes it: its lines and buttons as the player reads them and its place.</summary>
public sealed record TooltipView(IReadOnlyList<string> Lines, ScreenRect Rect, IReadOnlyList<string>? Buttons = null)
{
    /// <summary>Where each line's text is drawn, in window pixels from the top-left, in the order of <see cref="Lines"/>.</summary>
    public IReadOnlyList<ScreenRect>? LineRects { get; init; }

    /// <summary>Each line's font size in window pixels, in the order of <see cref="Lines"/>.</summary>
    public IReadOnlyList<float>? LinePixels { get; init; }
}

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
        var (_, h) = runtime.Graphics.ScreenSize;
        var lines = new List<string>();
        var rects = new List<ScreenRect>();
        var pixels = new List<float>();
        foreach (var element in elements.Labels)
        {
            var label = element.Get<Label>();
            string text = PlayUi.Plain(label?.Text ?? "").Trim();
            if (text.Length > 0 && label != null)
            {
                lines.Add(text);
                var (rect, size) = Drawn(label, h);
                rects.Add(rect);
                pixels.Add(size);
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
        return new TooltipView(lines, new ScreenRect(box.X, h - box.YMax, box.Width, box.Height), buttons) { LineRects = rects, LinePixels = pixels };
    }

    /// <summary>
    /// Where a label's text is drawn in a window <paramref name="height"/> pixels high (top-left origin), and its font
    /// size there: the text's box in the label's own units, carried to the window by the label's rectangle.
    /// </summary>
    private static (ScreenRect Rect, float Size) Drawn(Label label, float height)
    {
        var local = label.Rect.Rect;
        var screen = label.Rect.ScreenRect;
        float sx = local.Width > 0 ? screen.Width / local.Width : 1, sy = local.Height > 0 ? screen.Height / local.Height : sx;
        var ink = label.TextBounds;
        float x = screen.X + ((ink.X - local.X) * sx), y = screen.Y + ((ink.Y - local.Y) * sy);
        return (new ScreenRect(x, height - (y + (ink.Height * sy)), ink.Width * sx, ink.Height * sy), label.Size * sy);
    }
}
