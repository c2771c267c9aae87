/*
 * Builds the screen where a thread is picked before its leaderboard opens, and the row of span
 * buttons shown there and on the board. BuildSelection creates the menu component first and then
 * stores the selector, gallery, content and item template in it, so the menu only reads what was
 * wired here. Each screen calls SpanSelector for a row of its own; the two rows share no state,
 * and LeaderboardSelectionMenu copies the chosen span over when it opens the board and when it is
 * entered again afterwards.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>Builds the thread choice in front of the leaderboards and the span buttons both screens show.</summary>
public static class LeaderboardScreens
{
    public const string PickText = "Date";
    public const float SpanButtonWidth = 64f;
    public static readonly Rgba ThreadPanel = new(40, 48, 78);

    /// <summary>The threads carousel; confirming a thread opens <paramref name="board"/> on it. It starts closed.</summary>
    public static LeaderboardSelectionMenu BuildSelection(Scene scene, UiStyle style, LeaderboardMenu board)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        var ui = FrontEndStyle.Canvas(scene, "leaderboard threads", style);
        // Assigned in the first Do below. The later callbacks and the lines after the chain use
        // it, so that Do has to stay ahead of them.
        LeaderboardSelectionMenu menu = null!;
        ui.Child("leaderboard selection menu", m => m.Stretch().Panel(RecordMenusBuilder.Backdrop).Do(o =>
        {
            menu = o.Add<LeaderboardSelectionMenu>();
            menu.LeaderboardMenu = board;
        })
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -14).Size(0, 24)
                .Label("Leaderboards", FrontEndStyle.TitleSize + 6, FrontEndStyle.Rim, Alignment.Center))
            .Do(o => menu.Selector = SpanSelector(new UiBuilder(o, style)))
            .Child("hint", l => l.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 24).Size(300, 14)
                .Label("Choose a thread   Tab: span", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center))
            .Do(o => RecordMenusBuilder.CardCarousel(new UiBuilder(o, style), (gallery, content) =>
            {
                // CardCarousel sets its own spacing of 170 before it calls back, so this 120
                // replaces it for the 96-wide thread items.
                gallery.Spacing = 120f;
                menu.Gallery = gallery;
                menu.GalleryContent = content;
            })));
        // LoadItems creates nothing while the template is null, so it has to be set before the
        // menu is first entered.
        menu.ThreadDisplayTemplate = parent => ThreadItem(parent, style);
        menu.Object.SetActive(false);
        return menu;
    }

    private static ThreadDisplay ThreadItem(SceneObject parent, UiStyle style)
    {
        var b = new UiBuilder(parent.CreateChild("thread"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(96, 130).Panel(ThreadPanel);
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        var display = b.Object.Add<ThreadDisplay>();
        b.Child("name", c => c.Stretch(4, 4, 4, 4).Label("", FrontEndStyle.TitleSize, align: Alignment.Center).Do(o => display.ThreadLabel = o.Get<Label>()));
        return display;
    }

    /// <summary>A row of one button per span at the screen's top left, week chosen.</summary>
    public static LeaderboardSpanSelector SpanSelector(UiBuilder screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        LeaderboardSpanSelector selector = null!;
        // This order is both the left-to-right order and the Tab order. From Week, at index 2, the
        // next is (2 + 1) % 3 = 0, so the first Tab goes to All.
        LeaderboardSpan[] spans = [LeaderboardSpan.All, LeaderboardSpan.Month, LeaderboardSpan.Week];
        var selections = new LeaderboardSpanSelection[spans.Length];
        screen.Child("spans", r => r.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(16, -16).Size(spans.Length * (SpanButtonWidth + 2), 16)
            .Do(o =>
            {
                selector = o.Add<LeaderboardSpanSelector>();
                selector.SelectedColor = FrontEndStyle.ButtonGreen;
                selector.UnselectedColor = FrontEndStyle.ButtonNormal;
                for (int i = 0; i < spans.Length; i++)
                {
                    // The click handler needs a copy per pass: a captured i would be shared by the
                    // three handlers and stand at 3 when one is clicked, past the end of the
                    // array. The handler reads selections[k] only on the click, so it may be
                    // created before that entry is filled further down.
                    int k = i;
                    var b = new UiBuilder(o.CreateChild("span " + spans[i]), r.Style);
                    b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(i * (SpanButtonWidth + 2), 0).Size(SpanButtonWidth, 16)
                        .Button(LeaderboardMenu.SpanText(spans[i]), () => selector.Select(selections[k]));
                    b.Object.FindChild("caption")!.Get<Label>()!.Size = FrontEndStyle.BodySize;
                    var selection = b.Object.Add<LeaderboardSpanSelection>();
                    selection.Span = spans[i];
                    selection.Image = b.Object.Get<Image>();
                    selection.Image!.Color = selector.UnselectedColor;
                    selections[i] = selection;
                }
            }));
        // Selecting by span searches Selections, so the array has to be handed over first; on an
        // empty one the call would choose nothing.
        selector.Selections = selections;
        selector.Select(LeaderboardSpan.Week);
        return selector;
    }
}
