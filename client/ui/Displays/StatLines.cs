using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Displays;

/// <summary>
/// The six stat read-outs, each its stat's icon and a <see cref="WorldUIStat"/> beside it, laid out in a grid of
/// <c>columns</c> columns in stat-type order. The in-game inventory and the character menus' stats panel use it.
/// </summary>
public static class StatLines
{
    public const int Count = 6;

    public const float IconSide = 8f;

    /// <summary>
    /// Lines <paramref name="lineSize"/> large, the first at the top left of <paramref name="parent"/> moved by
    /// <paramref name="offset"/>; returns the read-outs indexed by stat type.
    /// </summary>
    public static WorldUIStat[] Build(UiBuilder parent, Vector2 offset, Vector2 lineSize, int columns, float textSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        var lines = new WorldUIStat[Count];
        for (int t = 0; t < Count; t++)
        {
            int i = t;
            float x = offset.X + ((i % columns) * lineSize.X);
            float y = offset.Y - ((i / columns) * lineSize.Y);
            parent.Child("stat " + ((StatType)i).ToString(), l => l.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1)
                .Position(x, y).Size(lineSize.X, lineSize.Y)
                .Child("icon", c => c.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Size(IconSide, IconSide).Image(null)
                    .Do(o =>
                    {
                        o.Add(new StatIcon { Stat = (StatType)i });
                        // Hovered, the icon tells what its stat does.
                        var source = o.Add(new Tooltips.Displays.StatTooltipSource { StatType = (StatType)i });
                        o.Add(new TooltipActivator { Source = source });
                    }))
                .Child("value", v => v.Stretch(IconSide + 3, 0, 0, 0).Label("", textSize, align: Alignment.Left).Do(o =>
                {
                    var label = o.Get<Label>()!;
                    label.Wrap = false;
                    label.RaycastTarget = false;
                    lines[i] = o.Add(new WorldUIStat { Label = label });
                })));
        }
        return lines;
    }

    /// <summary>
    /// A stat's icon from the sprite library, looked up when it is first shown: the menus may be built before
    /// the libraries are loaded.
    /// </summary>
    public sealed class StatIcon : Behavior
    {
        public StatType Stat { get; init; }

        protected override void OnEnabled()
        {
            if (Object.Get<Image>() is { Sprite: null } image && Library.Sprite?.Get(SpriteBuilder.GetStatSpriteName(Stat)) is { } sprite)
            {
                // Drawn at the icon side whatever the sprite's size: the library's icons are twice it, one screen pixel each.
                image.Sprite = sprite;
            }
        }
    }
}
