/*
 * Lays out two panels over the inventory tab's rectangle, one for nearby players and one for
 * ignored players, and registers both with the inventory's tabs. Build calls Panel once for each,
 * then puts a PlayersTab or IgnoreTab on the result and hands it the rows and the empty label.
 * Nothing is filled in here: rows start hidden, and the tab behaviours show and set them up when
 * they refresh.
 */
using System.Numerics;
using Quarn.Client.Ui.Party;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Inventory;

/// <summary>The players and ignore tabs as built, each a panel of the game tabs.</summary>
public sealed record PlayerTabs(SceneObject PlayersPanel, PlayersTab Players, SceneObject IgnorePanel, IgnoreTab Ignore)
{
    /// <summary>The row of buttons that opens the game tabs.</summary>
    public GameTabButtons? Buttons { get; init; }
}

/// <summary>Builds the players and ignore tabs beside the inventory tab, in the same column and of the same size.</summary>
public static class PlayerTabsBuilder
{
    /// <summary>
    /// Also the page step of the ignore tab, which moves its offset by the number of rows it was
    /// given.
    /// </summary>
    public const int Rows = 5;

    /// <summary>
    /// The distance from one row's top to the next; a row is drawn 1 unit shorter, which leaves the
    /// gap.
    /// </summary>
    public const float RowHeight = 12f;

    /// <summary>
    /// The inventory tab must have a parent and a UiRect. A null world still builds both tabs,
    /// which then show only their empty labels.
    /// </summary>
    public static PlayerTabs Build(InventoryParts inventory, UiStyle style, IPlayerListWorld? world, IContextActions? options)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(style);
        var column = inventory.InventoryTab.Parent!;
        var tabRect = inventory.InventoryTab.Get<UiRect>()!;
        var players = Panel(column, style, "players tab", "Players nearby", tabRect, world, options, out var playerRows, out var noNearby);
        var playersTab = players.Add(new PlayersTab { World = world, PlayerListings = playerRows, NoNearby = noNearby });
        var ignore = Panel(column, style, "ignore tab", "Ignored", tabRect, world, options, out var ignoreRows, out var empty);
        // The button handlers capture these variables, not their values: the tab needs the
        // finished buttons, and the buttons need the tab, so it is assigned afterwards, before a
        // click can reach it.
        IgnoreTab ignoreTab = null!;
        SceneObject previous = null!;
        SceneObject next = null!;
        new UiBuilder(ignore, style)
            .Child("previous", b => b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(3, 2).Size(14, 10).Button("<", () => ignoreTab.Previous())
                .Do(o => previous = o))
            .Child("next", b => b.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-3, 2).Size(14, 10).Button(">", () => ignoreTab.Next())
                .Do(o => next = o));
        ignoreTab = ignore.Add(new IgnoreTab { World = world, PlayerListings = ignoreRows, EmptyLabel = empty, PreviousButton = previous, NextButton = next });
        inventory.Tabs.Tabs.Add(players);
        inventory.Tabs.Tabs.Add(ignore);
        players.SetActive(false);
        ignore.SetActive(false);
        var buttons = GameTabButtons.Build(column, style, inventory.Tabs, tabRect,
            [(inventory.InventoryTab, "Items"), (players, "Players"), (ignore, "Ignored")]);
        return new PlayerTabs(players, playersTab, ignore, ignoreTab) { Buttons = buttons };
    }

    private static SceneObject Panel(SceneObject column, UiStyle style, string name, string title, UiRect like, IPlayerListWorld? world,
        IContextActions? options, out PlayerListing[] rows, out SceneObject empty)
    {
        SceneObject panel = null!;
        new UiBuilder(column, style).Child(name, t => t.Anchors(like.AnchorMin, like.AnchorMax).Pivot(like.Pivot.X, like.Pivot.Y)
            .Position(like.AnchoredPosition.X, like.AnchoredPosition.Y).Size(like.SizeDelta.X, like.SizeDelta.Y).Image(null, InventoryBuilder.PanelColor)
            .Child("title", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(4, -1).Size(-8, 11).Label(title, 8))
            .Child("empty", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(4, -14).Size(-8, 10).Label("Nobody here", 7))
            .Do(o => panel = o));
        // The label covers nearly the same strip as the first row, which works because the tabs
        // show it only when no row is filled.
        empty = panel.FindChild("empty")!;
        rows = new PlayerListing[Rows];
        for (int i = 0; i < Rows; i++)
        {
            SceneObject row = null!;
            // Row 0 spans 13 to 24 units below the panel's top and row 4 spans 61 to 72. More or
            // taller rows move towards the page buttons, which reach 12 units up from the bottom.
            new UiBuilder(panel, style).Child("row " + i, r => r.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1)
                .Position(3, -13 - (i * RowHeight)).Size(-6, RowHeight - 1).Image(null, new Rgba(16, 20, 36, 200))
                .Child("portrait", p => p.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(2, 0).Size(8, 8).Image(null))
                .Child("name", l => l.Stretch(12, 0, 10, 0).Label("", 7))
                .Child("ignored", m => m.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Position(-2, 0).Size(6, 6)
                    .Image(null, new Rgba(200, 60, 50)))
                .Do(o => row = o));
            // Lets the pointer pass through the children to the row's own image, on the object
            // that holds the listing.
            foreach (var child in (ReadOnlySpan<string>)["portrait", "name", "ignored"])
            {
                if (row.FindChild(child)!.Get<UiGraphic>() is { } graphic)
                {
                    graphic.RaycastTarget = false;
                }
            }
            // One source shared by both: the listing sets its character, the activator shows it.
            var tooltip = row.Add(new Tooltips.CharacterTooltipSource());
            row.Add(new Tooltips.TooltipActivator { Source = tooltip });
            rows[i] = row.Add(new PlayerListing
            {
                CharacterTooltipSource = tooltip,
                Portrait = row.FindChild("portrait")!.Get<Image>(),
                Name = row.FindChild("name")!.Get<Label>(),
                Ignored = row.FindChild("ignored"),
                World = world,
                Options = options,
            });
            // The listing switches the marker only when it has a world, so it must start hidden.
            row.FindChild("ignored")!.SetActive(false);
            row.SetActive(false);
        }
        return panel;
    }
}
