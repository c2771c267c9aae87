/*
 * Builds two panels of the map editor with nested UiBuilder callbacks and wires them to the
 * objects that drive them. BuildToolBar makes one MapEditorButton per entry of ToolOrder, collects
 * them in an array and hands the finished bar to the tool controller, which marks buttons through
 * it. BuildLayerToggles makes one button per entry of MapEditorVisibility.Layers and registers
 * each mark image with that component, which then keeps the images in step with the view. Both
 * rely on the callbacks having run by the time Child returns, because the components created
 * inside them are used straight afterwards.
 */
using System.Collections.Immutable;
using System.Numerics;
using MapEditor.Document;
using MapEditor.Tools;
using MapEditor.Ui;
using MapEditor.View;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace MapEditor.Bar;

/// <summary>Builds the tool bar down the left side and the layer toggles under the file bar.</summary>
public static class MapEditorBars
{
    public const float ToolBarWidth = 66;
    /// <summary>
    /// With the column's spacing and padding of 2, sixteen buttons ask for 256 + 30 + 4 = 290 units
    /// of height between the bar's top and bottom margins.
    /// </summary>
    public const float ToolButtonHeight = 16;
    public const float ToggleWidth = 54;
    public const float ToggleHeight = 14;

    /// <summary>The tools in the order of the bar's buttons.</summary>
    public static readonly ImmutableArray<MapEditorToolType> ToolOrder =
    [
        MapEditorToolType.Pencil, MapEditorToolType.Erase, MapEditorToolType.Spray, MapEditorToolType.Fill,
        MapEditorToolType.Square, MapEditorToolType.Circle, MapEditorToolType.Tile, MapEditorToolType.Darkness,
        MapEditorToolType.Override, MapEditorToolType.SpawnZone, MapEditorToolType.Zone, MapEditorToolType.WeatherZone,
        MapEditorToolType.Selection, MapEditorToolType.Move, MapEditorToolType.Translate, MapEditorToolType.Sample,
    ];

    /// <summary>
    /// The key follows the enum member's name, so SpawnZone gives "editor.toolname.spawnzone";
    /// renaming a member changes the text key with it.
    /// </summary>
    public static string ToolNameKey(MapEditorToolType type) => "editor.toolname." + type.ToString().ToLowerInvariant();

    public static string LayerNameKey(MapObjectType layer) => "editor.layer." + layer.ToString().ToLowerInvariant();

    public static MapEditorToolBar BuildToolBar(UiBuilder canvas, MapEditorToolController tools, MapEditorIndicatorBar? indicatorBar, float top, float bottom)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(tools);
        var graphics = canvas.Object.Runtime.Graphics;
        MapEditorToolBar? bar = null;
        var buttons = new MapEditorButton[ToolOrder.Length];
        canvas.Child("tool bar", b => b.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f)
            .Do(o =>
            {
                var rect = o.Get<UiRect>()!;
                rect.OffsetMin = new Vector2(0, bottom);
                // The rect is anchored to the whole left edge, so the offsets are margins from its
                // two ends: top 20 and bottom 10 leave the bar 30 units shorter than the canvas.
                // The top one is negative because y grows upward.
                rect.OffsetMax = new Vector2(ToolBarWidth, -top);
            })
            .Image(null, FrontEndStyle.Panel)
            .Column(spacing: 2, padding: 2)
            .Do(o => bar = o.Add<MapEditorToolBar>())
            .Do(o =>
            {
                var column = new UiBuilder(o, canvas.Style);
                for (int i = 0; i < ToolOrder.Length; i++)
                {
                    // A for loop has a single counter shared by all closures; this copy gives each
                    // button's callbacks their own slot number.
                    int index = i;
                    MapEditorToolType type = ToolOrder[i];
                    column.Child(type.ToString(), c => c.Prefer(height: ToolButtonHeight).Image(BarSprites.Default(graphics))
                        .Do(x =>
                        {
                            var button = x.Add<Button>();
                            // Icon stays unset here because its image does not exist yet; the icon
                            // child below fills it in.
                            var face = new MapEditorButton
                            {
                                Tools = tools,
                                IndicatorBar = indicatorBar,
                                Type = type,
                                Image = x.Get<Image>(),
                                Button = button,
                                Default = BarSprites.Default(graphics),
                                Selected = BarSprites.Selected(graphics),
                                SelectedAlt = BarSprites.SelectedAlt(graphics),
                            };
                            // Only the primary choice is wired here; the right button arrives
                            // through MapEditorButton.OnPointerClick.
                            button.AddListener(() => face.Click(secondary: false));
                            // The slot must be filled before the icon child is built, since that
                            // child's callback reads buttons[index].
                            buttons[index] = x.Add(face);
                        })
                        .Child("icon", ic => ic.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(3, 0).Size(10, 10)
                            .Image(BarSprites.Icon(graphics, type)).Do(x =>
                            {
                                // The icon lies over the button, so it is taken out of hit testing
                                // to let clicks reach the button beneath.
                                x.Get<Image>()!.RaycastTarget = false;
                                buttons[index].Icon = x.Get<Image>();
                            }))
                        .Child("caption", l => l.Stretch(16, 0, 2, 0).Label(EditorText.Get(ToolNameKey(type)), FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left)
                            .Do(x => NoRaycast(x.Get<Label>()))));
                }
            }));
        // The buttons go in before the controller receives the bar: Select looks them up in this
        // array, and with an empty one it would find no button and mark nothing.
        bar!.ToolButtons = buttons;
        tools.ToolBar = bar;
        return bar;
    }

    public static MapEditorVisibility BuildLayerToggles(UiBuilder canvas, MapEditorView? view, float left, float top)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var graphics = canvas.Object.Runtime.Graphics;
        MapEditorVisibility? toggles = null;
        // Each toggle counts with one gap of 2, and the last 2 completes the padding at both ends:
        // eight layers give 8 * 56 + 2 = 450.
        float width = (MapEditorVisibility.Layers.Length * (ToggleWidth + 2)) + 2;
        canvas.Child("layer toggles", b => b.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(left, -top)
            .Size(width, ToggleHeight + 4).Image(null, FrontEndStyle.Panel).Row(spacing: 2, padding: 2)
            .Do(o => toggles = o.Add(new MapEditorVisibility { View = view, OnSprite = BarSprites.On(graphics), OffSprite = BarSprites.Off(graphics) }))
            .Do(o =>
            {
                var row = new UiBuilder(o, canvas.Style);
                foreach (MapObjectType layer in MapEditorVisibility.Layers)
                {
                    MapObjectType l = layer;
                    // The button's own caption is left empty; the "name" child added below carries
                    // the text, placed to the right of the mark.
                    row.Child("toggle " + layer, t => t.Prefer(width: ToggleWidth, height: ToggleHeight).Button("", () => toggles!.Toggle(l))
                        .Do(x =>
                        {
                            x.Get<Image>()!.Color = FrontEndStyle.ButtonNormal;
                            // Hides the button's built-in caption so that only the "name" label
                            // shows; a button without such a child is left as it is.
                            x.FindChild("caption")?.SetActive(false);
                        })
                        .Child("mark", m => m.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(3, 0).Size(8, 8)
                            .Image(BarSprites.On(graphics)).Do(x =>
                            {
                                x.Get<Image>()!.RaycastTarget = false;
                                // The mark starts with the on sprite whatever the view shows. Once
                                // registered, it is corrected by the component's late update, or
                                // stays on while there is no view.
                                SetImage(toggles!, l, x.Get<Image>()!);
                            }))
                        .Child("name", n => n.Stretch(13, 0, 1, 0).Label(EditorText.Get(LayerNameKey(l)), FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left)
                            .Do(x =>
                        {
                            NoRaycast(x.Get<Label>());
                            // Eight layer names share one row, and each has only 54 - 13 - 1 = 40
                            // units, so the text is made smaller than the body size.
                            x.Get<Label>()!.Size = FrontEndStyle.BodySize * 0.85f;
                        })));
                }
            }));
        return toggles!;
    }

    /// <summary>
    /// Lets clicks pass through the caption to its button and keeps the text on one line; a null
    /// label is ignored.
    /// </summary>
    private static void NoRaycast(Label? label)
    {
        if (label != null)
        {
            label.RaycastTarget = false;
            label.Wrap = false;
        }
    }

    private static void SetImage(MapEditorVisibility toggles, MapObjectType layer, Image image)
    {
        // Must cover the same layers as MapEditorVisibility.Layers and ImageOf. A layer missing
        // here is dropped without an error: its image property stays null, Refresh skips it, and
        // its mark never changes although the click still toggles the layer.
        switch (layer)
        {
            case MapObjectType.Tile: toggles.TileImage = image; break;
            case MapObjectType.Object: toggles.ObjectImage = image; break;
            case MapObjectType.Ceiling: toggles.CeilingImage = image; break;
            case MapObjectType.Darkness: toggles.DarknessImage = image; break;
            case MapObjectType.Region: toggles.RegionImage = image; break;
            case MapObjectType.Override: toggles.OverrideImage = image; break;
            case MapObjectType.Zone: toggles.ZoneImage = image; break;
            case MapObjectType.AreaZone: toggles.AreaZoneImage = image; break;
        }
    }
}
