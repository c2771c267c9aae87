using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Displays;

/// <summary>The HUD's small read-outs, as built.</summary>
public sealed record HudDisplays(Clock Clock, DebugDisplay Debug);

public static class HudDisplaysBuilder
{
    public const float ClockSide = 14;

    private static readonly Rgba s_dialFace = new(24, 28, 40, 220);
    private static readonly Rgba s_dialHand = new(240, 210, 90);
    private static readonly Rgba s_dialRim = Frame.FrontEndStyle.Rim;

    /// <summary>
    /// The day clock beside the lower left corner of <paramref name="minimap"/> (a face with a hand that turns once a
    /// day) and the debug read-out at the top left of the canvas.
    /// </summary>
    public static HudDisplays Build(UiBuilder canvas, SceneObject minimap, Func<int> latency)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(minimap);
        Clock clock = null!;
        // A rimmed face with a mark at the top, so it reads as a dial and not as an empty panel.
        new UiBuilder(minimap, canvas.Style).Child("day clock", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(1, 0).Position(-2, 0)
            .Size(ClockSide, ClockSide).Image(null, s_dialRim)
            .Child("face", f => f.Stretch(1, 1, 1, 1).Image(null, s_dialFace))
            .Child("noon", n => n.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -1).Size(2, 2).Image(null, s_dialRim))
            .Child("hand", h => h.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0.5f, 0).Size(2, (ClockSide / 2) - 2)
                .Image(null, s_dialHand))
            .Do(o =>
            {
                var images = new List<Image>();
                o.GetAllInChildren(images, includeInactive: true);
                foreach (var image in images)
                {
                    image.RaycastTarget = false;
                }
                clock = o.Add(new Clock { Dial = o.FindChild("hand")!.Get<UiRect>() });
            }));
        DebugDisplay debug = null!;
        canvas.Child("debug stats", d => d.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(4, -4).Size(90, 22)
            .Label("", 8, Rgba.White, Alignment.TopLeft).Do(o =>
            {
                var label = o.Get<Label>()!;
                label.RaycastTarget = false;
                debug = o.Add(new DebugDisplay { Label = label, GameService = latency });
            }));
        return new HudDisplays(clock, debug);
    }
}
