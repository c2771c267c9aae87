using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Hud;

/// <summary>
/// The small marker beside the corner minimap, shown while the game server has been silent for longer than the
/// simulation waits (lagged out); the manager sets it every frame, so it changes the scene only on a change.
/// </summary>
public sealed class BadConnectionMarker
{
    public const float Width = 74f;
    public const float Height = 12f;

    public static readonly Rgba Back = new(150, 24, 24, 220);

    private BadConnectionMarker(SceneObject marker) => Object = marker;

    public SceneObject Object { get; }

    public bool Shown => Object.ActiveSelf;

    /// <summary>Builds the marker, hidden, at the top right of the HUD left of the minimap.</summary>
    public static BadConnectionMarker Build(UiBuilder hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        SceneObject marker = null!;
        hud.Child("bad connection", b => b.Anchors(Vector2.One, Vector2.One).Pivot(1, 1)
            .Position(-(HudLayout.Margin + HudLayout.MinimapSide + HudLayout.Margin), -HudLayout.Margin).Size(Width, Height)
            .Image(null, Back)
            .Child("label", l => l.Stretch(2, 0, 2, 0)
                .Label(LocalizationMethods.GetLocalStringWithFallback("hud.badconnection", "Bad connection"), 8, align: Alignment.Center))
            .Do(o =>
            {
                o.Get<Image>()!.RaycastTarget = false;
                o.FindChild("label")!.Get<Label>()!.RaycastTarget = false;
                marker = o;
                o.SetActive(false);
            }));
        return new BadConnectionMarker(marker);
    }

    public void SetShown(bool shown)
    {
        if (Object.ActiveSelf != shown)
        {
            Object.SetActive(shown);
        }
    }
}
