/*
 * Builds the definition picker's object tree and returns it hidden, ready for ShowAsync. The root
 * gets the DefinitionSelectionMenu first, and the nested steps then wire the search field, the
 * tile grid and the buttons to that one instance through a captured local. Each tile carries a
 * DefinitionPreview that reports its click to the menu, and the menu refills the tiles through
 * Setup. Once the tree stands, the tiles are collected, then emptied, then the menu is
 * deactivated, in that order.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

/// <summary>Builds the definition picker: a search field over a grid of result tiles, each named, then OK and Cancel.</summary>
public static class DefinitionSelectionMenus
{
    /// <summary>
    /// Columns times Rows gives 18 tiles, shared by chosen definitions and search results: with 5
    /// chosen, at most 13 results show.
    /// </summary>
    public const int Columns = 6;
    public const int Rows = 3;
    /// <summary>
    /// The side of a square tile. Six of them with five gaps of 4 take 6 * 32 + 5 * 4 = 212 of the
    /// 220 left between the side margins; a seventh column would need 248.
    /// </summary>
    public const float Tile = 32;

    /// <summary>The strip along a tile's foot that shows the definition's name, and its text size.</summary>
    public const float NameHeight = 8, NameSize = 7;

    public static DefinitionSelectionMenu Build(UiBuilder canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        DefinitionSelectionMenu? menu = null;
        // The component is added on the root before any child is described, because the steps
        // below dereference menu while the tree is being built.
        canvas.Child("definition selection", m => m.Center(240, 196).Image(null, FrontEndStyle.Rim).Do(o => menu = o.Add<DefinitionSelectionMenu>())
            .Child("body", b => b.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-8, 16)
                .Label(EditorText.Get(DefinitionSelectionMenu.TitleKey), FrontEndStyle.TitleSize, FrontEndStyle.Rim, Alignment.Center))
            .Child("rows", r => r.Stretch(10, 6, 10, 24).Column(spacing: 4)
                .Child("search", f => f.Prefer(height: 16).InputField(EditorText.Get(DefinitionSelectionMenu.SearchKey), limit: 40).Do(o =>
                {
                    var field = o.Get<InputField>()!;
                    menu!.SearchInput = field;
                    field.Edited += menu.Search;
                    o.Get<Image>()!.Color = FrontEndStyle.InputBack;
                }))
                .Child("results", g => g.Prefer(height: (Rows * (Tile + 4)) - 4).Grid(new Vector2(Tile, Tile), new Vector2(4, 4), columns: Columns).Do(o =>
                {
                    // Init looks for the tiles under this object, so they must be built as its
                    // descendants.
                    menu!.ResultsParent = o;
                    var grid = new UiBuilder(o, canvas.Style);
                    for (int i = 0; i < Columns * Rows; i++)
                    {
                        grid.Child("tile " + i, t => t.Image(null, FrontEndStyle.ButtonNormal).Do(tile =>
                        {
                            // Selection is the tile's own background image, so choosing a
                            // definition recolours the whole tile behind its sprite and name.
                            var preview = tile.Add(new DefinitionPreview
                            {
                                DefaultColor = FrontEndStyle.ButtonNormal,
                                SelectedColor = FrontEndStyle.ButtonGreen,
                                Selection = tile.Get<Image>(),
                                DefinitionSelectionMenu = menu,
                            });
                            var parts = new UiBuilder(tile, canvas.Style);
                            parts.Child("sprite", s => s.Stretch(3, NameHeight + 2, 3, 3).Image(null, Rgba.White).Do(x =>
                            {
                                preview.Preview = x.Get<Image>();
                                // The sprite and the label take no pointer hits, which leaves them
                                // to the tile's image, where the click handler sits.
                                preview.Preview!.RaycastTarget = false;
                            }));
                            // The name along the tile's foot, clipped to it: a long one shrinks, then is cut.
                            parts.Child("name", n => n.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 1).Size(-2, NameHeight).Mask()
                                .Child("text", l => l.Stretch(0, 0, 0, 0).Label("", NameSize, FrontEndStyle.Text, Alignment.Center).Do(x =>
                                {
                                    var label = x.Get<Label>()!;
                                    label.Wrap = false;
                                    label.AutoSize = true;
                                    // A long name may shrink from 7 to 5.25 before the mask cuts
                                    // it.
                                    label.MinAutoSize = NameSize * 0.75f;
                                    label.MaxAutoSize = NameSize;
                                    label.RaycastTarget = false;
                                    preview.NameLabel = label;
                                })));
                        }));
                    }
                }))
                .Child("buttons", row => row.Prefer(height: 16).Row(spacing: 6)
                    .Child("okay", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Okay), () => menu!.Okay()).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonGreen))
                    .Child("cancel", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Cancel), () => menu!.Cancel()).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)))));
        // The tiles are found while they are all still shown; hidden ones stay counted.
        menu!.Init();
        // With nothing chosen and no results, each tile gets a null definition and hides. Before
        // Init the list of tiles is empty and this would reach none.
        menu.SetResults([]);
        menu.Object.SetActive(false);
        return menu;
    }
}
