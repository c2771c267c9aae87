using System.Globalization;
using System.Numerics;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Engine.Input;
using Quarn.Engine.UI;

namespace Quarn.Client.Play;

/// <summary>
/// <c>click-travel</c>: presses the first travel location the open map (or a waystone's travel menu) lists, where its
/// marker is drawn within the menu's view; it waits while no menu shows one.
/// </summary>
internal static class PlayTravelSteps
{
    public static StepOutcome ClickTravel(PlayDriver driver, StepRun run)
    {
        if (run.Phase == 0)
        {
            if (FirstMarker(driver, out int listed) is not { } found)
            {
                run.TimeoutMessage = listed == 0
                    ? "no open map or travel menu lists a travel location"
                    : $"{listed} travel location(s) listed, none within the menu's view";
                return StepOutcome.Continue;
            }
            var (centre, tile, count) = found;
            run.TimeoutMessage = null;
            run.PhaseStarted = driver.Now;
            driver.Input.MoveMouse(centre);
            run.Note = string.Create(CultureInfo.InvariantCulture, $"pressed the travel location at {(int)tile.X},{(int)tile.Y} of {count} listed");
        }
        var outcome = PlaySteps.Click(driver, run, driver.Input.MousePosition ?? Vector2.Zero, KeyCode.MouseLeft);
        return outcome.Running ? outcome : StepOutcome.Done(run.Note);
    }

    /// <summary>The first listed marker that lies within its menu's view, with how many are listed; <paramref name="listed"/> counts those out of view too.</summary>
    private static (Vector2 Centre, Vector2 Tile, int Count)? FirstMarker(PlayDriver driver, out int listed)
    {
        listed = 0;
        var minimaps = new List<MarkerMinimap>();
        driver.Runtime.Scene.FindAll(minimaps);
        foreach (var minimap in minimaps)
        {
            if (!minimap.Object.ActiveInHierarchy)
            {
                continue;
            }
            (Vector2, Vector2, int)? first = null;
            int count = 0;
            var view = minimap.Object.Get<UiRect>()?.ScreenRect;
            foreach (var (image, _, kind) in minimap.Markers)
            {
                if (kind != MarkerKinds.TravelLocation || !image.Object.ActiveInHierarchy)
                {
                    continue;
                }
                var rect = image.Rect.ScreenRect;
                if (rect.Width <= 0 || rect.Height <= 0)
                {
                    continue;
                }
                count++;
                listed++;
                var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                // A marker the map has scrolled out of its view is drawn nowhere a player could press it.
                if (view is { } v && (centre.X < v.X || centre.Y < v.Y || centre.X > v.X + v.Width || centre.Y > v.Y + v.Height))
                {
                    continue;
                }
                first ??= (centre, image.Rect.AnchoredPosition, 0);
            }
            if (first is { } f)
            {
                return (f.Item1, f.Item2, count);
            }
        }
        return null;
    }
}
