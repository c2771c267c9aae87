using System.Numerics;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Navigation;

/// <summary>
/// The HUD's corner minimap: the map window that follows the character, with a marker for the character itself and
/// one for the compass's target, so the player finds both where the window stops at the map's edge.
/// </summary>
public sealed class CornerMinimap : MarkerMinimap
{
    public const int SelfKind = 0;
    public const int TargetKind = 1;

    public static readonly Rgba SelfColor = new(255, 255, 255);
    public static readonly Rgba TargetColor = new(230, 60, 50);

    public IHudWorld? World { get; set; }

    /// <summary>The compass whose target is marked; none marks the character alone.</summary>
    public Compass? Compass { get; set; }

    /// <summary>Markers keep about one screen size: a side of two units at a window of 50 tiles.</summary>
    public override float MarkerScale => Size > 0 ? 50f / Size : 1f;

    public CornerMinimap() => MarkerTemplates = [c => Dot(c, SelfColor), c => Dot(c, TargetColor)];

    protected override void GetMarkers(List<MinimapMarker> into)
    {
        if (World == null)
        {
            return;
        }
        if (Compass is { EntityId: not 0 } compass && World.GetEntity(compass.EntityId) is { IsDead: false } target)
        {
            into.Add(new MinimapMarker(target, null, target.Position, false, TargetKind));
        }
        if (World.Controlled is { } self)
        {
            into.Add(new MinimapMarker(self, null, self.Position, true, SelfKind));
        }
    }

    /// <summary>A small square centred on its point.</summary>
    public static Image Dot(SceneObject container, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(container);
        SceneObject obj = container.CreateChild("marker");
        UiRect rect = obj.Add<UiRect>();
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(2, 2);
        Image image = obj.Add<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
