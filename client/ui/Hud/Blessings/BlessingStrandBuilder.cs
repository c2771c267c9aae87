using System.Numerics;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Blessings;

/// <summary>Builds a blessing strand: its base icon and end piece over a content area sized to the strand.</summary>
public static class BlessingStrandBuilder
{
    /// <summary>
    /// A strand anchored at its lower-left corner at <paramref name="position"/>; with a world and tooltips it is the
    /// HUD's live strand, whose icons swap by drag and show their tooltip on a click.
    /// </summary>
    public static BlessingStrand Build(UiBuilder parent, IBlessingSprites? sprites, IBlessingWorld? world = null,
        IBlessingTooltips? tooltips = null, Vector2 position = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        BlessingStrand strand = null!;
        parent.Child("Blessing Strand", s =>
        {
            s.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(position.X, position.Y).Size(0, 0);
            Image end = null!;
            Image start = null!;
            s.Child("end", e => e.Image(null).Get(out end));
            s.Child("start", b => b.Image(null).Get(out start));
            end.RaycastTarget = false;
            start.RaycastTarget = false;
            strand = s.Object.Add(new BlessingStrand
            {
                Content = s.Rect,
                Start = start,
                End = end,
                Sprites = sprites,
                World = world,
                Tooltips = tooltips,
            });
        });
        return strand;
    }
}
