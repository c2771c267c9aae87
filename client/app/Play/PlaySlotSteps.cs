using System.Numerics;
using Quarn.Client.Hud;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Play;

/// <summary>
/// The steps on the inventory's slots: a drag from one place to another, a double click and a click, each played
/// with the mouse as a player would, on places named by what they are (an inventory slot by its index, a cell of
/// the pickup grid, the split cell, the world beside the character) rather than by pixels.
/// </summary>
internal static class PlaySlotSteps
{
    /// <summary>Frames the pointer takes to travel a drag, well past the drag threshold.</summary>
    private const int DragFrames = 8;

    /// <summary>The first pull that begins a drag, in pixels over frames.</summary>
    private const float StartPull = 24;

    private const int StartFrames = 3;

    /// <summary>
    /// Whether a place names something the steps know: slot:N, pickup:N, player:N, bank:N, wardrobe:N (a shelf
    /// cell), wardrobe-save (the save cell, shown while a hat is dragged), blessing:N (the strand's blessing in slot
    /// N), split, world, or X,Y window pixels.
    /// </summary>
    public static bool IsPlace(string place) => place switch
    {
        "world" or "split" or "wardrobe-save" => true,
        _ when place.StartsWith("wardrobe:", StringComparison.Ordinal) => int.TryParse(place.AsSpan(9), out int n) && n >= 0,
        _ when place.StartsWith("slot:", StringComparison.Ordinal) => int.TryParse(place.AsSpan(5), out int n) && n is >= 0 and < InventoryBuilder.SlotCount,
        _ when place.StartsWith("pickup:", StringComparison.Ordinal) => int.TryParse(place.AsSpan(7), out int n) && n >= 0,
        _ when place.StartsWith("player:", StringComparison.Ordinal) => int.TryParse(place.AsSpan(7), out int n) && n >= 0,
        _ when place.StartsWith("bank:", StringComparison.Ordinal) => int.TryParse(place.AsSpan(5), out int n) && n >= 0,
        _ when place.StartsWith("blessing:", StringComparison.Ordinal) => int.TryParse(place.AsSpan(9), out int n) && n >= 0,
        _ => TryPixels(place, out _),
    };

    public static StepOutcome Drag(PlayDriver driver, StepRun run)
    {
        string[] places = run.Step.Text.Split(' ');
        if (run.Phase == 0)
        {
            if (Resolve(driver, places[0]) is not { } from)
            {
                run.TimeoutMessage = $"'{places[0]}' is not shown";
                return StepOutcome.Continue;
            }
            driver.Input.MoveMouse(from);
            // Where to drop is taken before anything moves (a drag along the blessing strand rearranges its icons);
            // a cell shown only while dragging is taken once the drag has begun.
            run.Aim = Resolve(driver, places[1]);
            run.Phase = 1;
            return StepOutcome.Continue;
        }
        if (run.Phase == 1)
        {
            driver.Input.Hold(KeyCode.MouseLeft);
            run.Phase = 2;
            run.Target = 0;
            return StepOutcome.Continue;
        }
        var start = Resolve(driver, places[0]) ?? Vector2.Zero;
        if (run.Phase == 2)
        {
            // First a short pull past the drag threshold: the drag begins, and what shows only while dragging shows.
            run.Target++;
            driver.Input.MoveMouse(start + new Vector2(-StartPull * run.Target / StartFrames, 0));
            if (run.Target >= StartFrames)
            {
                run.Phase = 3;
                run.Target = 0;
            }
            return StepOutcome.Continue;
        }
        if ((run.Aim ?? Resolve(driver, places[1])) is not { } to)
        {
            run.TimeoutMessage = $"'{places[1]}' is not shown";
            return StepOutcome.Continue;
        }
        run.Aim = to;
        if (run.Phase == 3)
        {
            // Then the pointer travels in steps, as a hand would move it.
            run.Target++;
            var pulled = start + new Vector2(-StartPull, 0);
            driver.Input.MoveMouse(Vector2.Lerp(pulled, to, Math.Min(1f, run.Target / (float)DragFrames)));
            if (run.Target >= DragFrames + 1)
            {
                run.Phase = 4;
            }
            return StepOutcome.Continue;
        }
        driver.Input.Release(KeyCode.MouseLeft);
        return StepOutcome.Done();
    }

    /// <summary>Two clicks inside the engine's double-click time, or one.</summary>
    public static StepOutcome Click(PlayDriver driver, StepRun run, int clicks)
    {
        if (run.Phase == 0)
        {
            if (Resolve(driver, run.Step.Text) is not { } at)
            {
                run.TimeoutMessage = $"'{run.Step.Text}' is not shown";
                return StepOutcome.Continue;
            }
            driver.Input.MoveMouse(at);
            run.Phase = 1;
            return StepOutcome.Continue;
        }
        return PlaySteps.Presses(driver, run, KeyCode.MouseLeft, clicks, 1);
    }

    /// <summary>The centre of the named place in engine pixels (from the bottom-left); none while it is not shown.</summary>
    public static Vector2? Resolve(PlayDriver driver, string place)
    {
        var runtime = driver.Runtime;
        if (TryPixels(place, out var pixels))
        {
            var (_, h) = runtime.Graphics.ScreenSize;
            return new Vector2(pixels.X, h - pixels.Y);
        }
        if (place.StartsWith("blessing:", StringComparison.Ordinal))
        {
            return StrandIcon(runtime, int.Parse(place.AsSpan(9), System.Globalization.CultureInfo.InvariantCulture));
        }
        if (Inventory(runtime) is not { } inventory)
        {
            return null;
        }
        if (place == "world")
        {
            // Left of the character, clear of the panels on the right and the bars at the bottom.
            var (w, h) = runtime.Graphics.ScreenSize;
            return new Vector2(w * 0.3f, h * 0.55f);
        }
        if (place.StartsWith("player:", StringComparison.Ordinal))
        {
            return PlayerRow(runtime, int.Parse(place.AsSpan(7), System.Globalization.CultureInfo.InvariantCulture));
        }
        Slot? slot = place switch
        {
            "split" => inventory.SplitCell,
            "wardrobe-save" => OpenWardrobe(runtime)?.DragHandler?.Get<Slot>(),
            _ when place.StartsWith("wardrobe:", StringComparison.Ordinal) =>
                OpenWardrobe(runtime)?.Slots.ElementAtOrDefault(int.Parse(place.AsSpan(9), System.Globalization.CultureInfo.InvariantCulture)),
            _ when place.StartsWith("bank:", StringComparison.Ordinal) => BankSlot(runtime, int.Parse(place.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture)),
            _ when place.StartsWith("slot:", StringComparison.Ordinal) => inventory.Slots[int.Parse(place.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture)],
            _ => PickupCell(inventory, int.Parse(place.AsSpan(7), System.Globalization.CultureInfo.InvariantCulture)),
        };
        if (slot is not { Object.ActiveInHierarchy: true } || slot.Object.Get<UiRect>() is not { } rect)
        {
            return null;
        }
        var r = rect.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    /// <summary>The HUD's own blessing strand, the one that takes the player's drags.</summary>
    public static Ui.Hud.Blessings.BlessingStrand? LiveStrand(Runtime runtime)
    {
        var strands = new List<Ui.Hud.Blessings.BlessingStrand>();
        runtime.Scene.FindAll(strands);
        return strands.FirstOrDefault(static s => s.IsLive && s.Object.ActiveInHierarchy);
    }

    /// <summary>The centre of the strand's icon for the blessing in slot N; none while no blessing hangs there.</summary>
    private static Vector2? StrandIcon(Runtime runtime, int index)
    {
        if (LiveStrand(runtime) is not { } strand)
        {
            return null;
        }
        for (int i = 0; i < strand.BlessingsInUse; i++)
        {
            if (strand.GetIconBlessing(i) is { Index: var at, Type: not 0 } && at == index && strand.Icons[i].Object.ActiveInHierarchy)
            {
                var r = strand.Icons[i].Rect.ScreenRect;
                return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
            }
        }
        return null;
    }

    /// <summary>Slot N of the open bank, row by row; none while the bank is closed or has no such slot.</summary>
    private static Slot? BankSlot(Runtime runtime, int index)
    {
        var banks = new List<Ui.Menus.Bank.BankMenu>();
        runtime.Scene.FindAll(banks);
        return banks.Count == 0 || !banks[0].IsOpen ? null : banks[0].AllSlots.ElementAtOrDefault(index);
    }

    private static Ui.Menus.Bank.WardrobeMenu? OpenWardrobe(Runtime runtime) =>
        runtime.Scene.FindFirst<Ui.Menus.Bank.WardrobeMenu>() is { IsOpen: true } wardrobe ? wardrobe : null;

    /// <summary>The centre of a shown row of the players tab.</summary>
    private static Vector2? PlayerRow(Runtime runtime, int index)
    {
        var tabs = new List<PlayersTab>();
        runtime.Scene.FindAll(tabs);
        if (tabs.Count == 0 || index >= tabs[0].PlayerListings.Length || tabs[0].PlayerListings[index] is not { Object.ActiveInHierarchy: true } row
            || row.Object.Get<UiRect>() is not { } rect)
        {
            return null;
        }
        var r = rect.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    private static Slot? PickupCell(InventoryParts inventory, int index)
    {
        int i = 0;
        foreach (var slot in inventory.Pickup.Slots)
        {
            if (i++ == index)
            {
                return slot;
            }
        }
        return null;
    }

    public static InventoryParts? Inventory(Runtime runtime)
    {
        var hosts = new List<GameHudHost>();
        runtime.Scene.FindAll(hosts);
        return hosts.Count > 0 ? hosts[0].Hud?.Inventory : null;
    }

    private static bool TryPixels(string place, out (int X, int Y) pixels)
    {
        pixels = default;
        int comma = place.IndexOf(',', StringComparison.Ordinal);
        return comma > 0 && int.TryParse(place.AsSpan(0, comma), out pixels.X) && int.TryParse(place.AsSpan(comma + 1), out pixels.Y)
            && pixels.X >= 0 && pixels.Y >= 0;
    }
}
