/*
 * Builds the graveyard and leaderboard screens and adds an item for each to the slot menu's
 * gallery. Both builders lay out a canvas, put the menu component on the root panel, store the
 * parts in its properties through callbacks, give it a card template and leave it inactive.
 * CardCarousel makes the card row for them and for the thread choice in LeaderboardScreens,
 * handing gallery and content back through a callback. The two join methods build the screens,
 * create the items that stand for them and give the slot menu the reference to open.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// Builds the graveyard screen: a dark backdrop, a title, a carousel of parchment cards (one per dead character)
/// with a page-turn item at each end, and the line shown when there is nothing to show. It starts closed.
/// </summary>
public static class RecordMenusBuilder
{
    /// <summary>
    /// The card size and the three ink and parchment colours come from DeathScrollBuilder, which
    /// also makes the cards, so a change there carries over to the carousel's height.
    /// </summary>
    public const float CardWidth = DeathScrollBuilder.CardWidth;
    public const float CardHeight = DeathScrollBuilder.CardHeight;
    /// <summary>
    /// The spacing CardCarousel starts with; a caller can replace it in its callback, as the thread
    /// choice does with 120.
    /// </summary>
    public const float ItemSpacing = 170f;
    public static readonly Rgba Backdrop = new(24, 20, 28);
    public static readonly Rgba Parchment = DeathScrollBuilder.Parchment;
    public static readonly Rgba Ink = DeathScrollBuilder.Ink;
    public static readonly Rgba SubInk = DeathScrollBuilder.SubInk;
    public static readonly Rgba TurnPanel = new(60, 52, 70);
    public static readonly Rgba GraveStone = new(128, 128, 136);

    /// <summary>
    /// The blessing sprites are optional and are only passed on to each card through the template.
    /// </summary>
    public static GraveyardMenu BuildGraveyard(Scene scene, UiStyle style, IBlessingSprites? blessings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        var ui = FrontEndStyle.Canvas(scene, "graveyard", style);
        // Set by the first Do in the chain, which has to stay ahead of the callbacks that store
        // labels, gallery and page-turn items in it.
        GraveyardMenu menu = null!;
        ui.Child("graveyard menu", m => m.Stretch().Panel(Backdrop).Do(o => menu = o.Add<GraveyardMenu>())
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -14).Size(0, 24)
                .Label("Graveyard", FrontEndStyle.TitleSize + 6, FrontEndStyle.Rim, Alignment.Center))
            .Child("no data", l => l.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Size(300, 20)
                .Label("No fallen characters yet", FrontEndStyle.BodySize + 2, FrontEndStyle.MutedText, Alignment.Center)
                .Do(o => menu.NoDataLabel = o))
            .Do(o => CardCarousel(new UiBuilder(o, style), (gallery, content) =>
            {
                menu.Gallery = gallery;
                menu.GalleryContent = content;
                // The page-turn items are made once, as children of the same content the cards go
                // into, so they scroll along with them. They start hidden, and the menu reaches
                // them through these two properties.
                menu.PreviousDisplay = TurnItem(content.Object, style, next: false);
                menu.NextDisplay = TurnItem(content.Object, style, next: true);
            })));
        // The template captures the style and sprites, so the menu can make a card later from
        // nothing but the parent object.
        menu.DeathDisplayTemplate = parent => DeathScrollBuilder.Card(parent, style, blessings);
        menu.Object.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Gives the slot menu its graveyard: an item after the slots whose confirm opens the graveyard screen, built
    /// here once so the screen's chain lives as long as the menus do.
    /// </summary>
    public static GraveyardMenu JoinSlotMenu(Menus.Characters.CharacterSlotMenu slots, Scene scene, UiStyle style, IBlessingSprites? blessings = null)
    {
        // Checked before anything is built, so a null slot menu leaves no graveyard canvas behind
        // in the scene.
        ArgumentNullException.ThrowIfNull(slots);
        var graveyard = BuildGraveyard(scene, style, blessings);
        // The item belongs among the slots in the gallery's content; without one it goes straight
        // onto the slot menu's object.
        var parent = slots.GalleryContent?.Object ?? slots.Object;
        var b = new UiBuilder(parent.CreateChild("graveyard"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(96, 130).Panel(TurnPanel)
            .Child("stone", s => s.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, 10).Size(44, 60).Panel(GraveStone))
            .Child("caption", c => c.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 8).Size(0, 14)
                .Label("Graveyard", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center));
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        b.Object.Add<GraveyardDisplay>();
        // Gives the slot menu the screen that goes with this item. The screen itself stays
        // inactive until it is opened.
        slots.GraveyardMenu = graveyard;
        return graveyard;
    }

    /// <summary>The row of cards both screens page through: a carousel across the middle and its content.</summary>
    internal static void CardCarousel(UiBuilder screen, Action<CarouselGallery, UiRect> made)
    {
        // Set by the Do on the gallery object. The content child comes after it in the chain
        // because its callback attaches itself to this gallery.
        CarouselGallery gallery = null!;
        screen.Child("gallery", g => g.Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Position(0, -10).Size(0, CardHeight)
            .Do(o =>
            {
                gallery = o.Add<CarouselGallery>();
                // These defaults are set before the caller's callback runs, so whatever the caller
                // assigns there stands.
                gallery.Spacing = ItemSpacing;
                gallery.LerpScalar = 12f;
                gallery.AutoLayout = false;
            })
            .Child("content", c => c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0, 0.5f).Size(0, CardHeight)
                .Do(o =>
                {
                    var content = o.Get<UiRect>()!;
                    gallery.Content = content;
                    // Called last, with the content already attached, and while the screen is
                    // still being built: callers count on their menu having its gallery by the
                    // time this method returns.
                    made(gallery, content);
                })));
    }

    /// <summary>
    /// The date label, pick button and key hint are children of one object, which is stored as
    /// DateSelector, so the menu can show or hide them together. The span row is a selector of this
    /// screen's own, separate from the one on the thread choice.
    /// </summary>
    public static LeaderboardMenu BuildLeaderboard(Scene scene, UiStyle style, LeaderboardCache cache, IBlessingSprites? blessings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        var ui = FrontEndStyle.Canvas(scene, "leaderboards", style);
        // The pick button's handler captures this variable and reads it on the click, long after
        // the first Do has set it.
        LeaderboardMenu menu = null!;
        ui.Child("leaderboard menu", m => m.Stretch().Panel(Backdrop).Do(o => { menu = o.Add<LeaderboardMenu>(); menu.Cache = cache; })
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -14).Size(0, 24)
                .Label("Leaderboards", FrontEndStyle.TitleSize + 6, FrontEndStyle.Rim, Alignment.Center))
            .Do(o => menu.Selector = LeaderboardScreens.SpanSelector(new UiBuilder(o, style)))
            .Child("span hint", l => l.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(16, -36).Size(200, 14)
                .Label("Tab: span   D: date", FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText))
            .Child("thread", l => l.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 8).Size(300, 16)
                .Label("", FrontEndStyle.BodySize + 1, FrontEndStyle.Text, Alignment.Center).Do(o => menu.ThreadLabel = o.Get<Label>()))
            .Child("date", d => d.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-16, -16).Size(200, 32).Do(o => menu.DateSelector = o)
                .Child("label", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(-50, 0).Size(-50, 18)
                    .Label("", FrontEndStyle.BodySize + 2, FrontEndStyle.Text, Alignment.Right).Do(o => menu.DateSelectorLabel = o.Get<Label>()))
                .Child("pick", b => b.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Size(44, 16)
                    .Button(LeaderboardScreens.PickText, () => menu.PickDate()).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal))
                .Child("hint", l => l.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Size(0, 14)
                    .Label("Q / E: earlier / later", FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText, Alignment.Right)))
            .Child("no data", l => l.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Size(300, 20)
                .Label("No one ranked yet", FrontEndStyle.BodySize + 2, FrontEndStyle.MutedText, Alignment.Center)
                .Do(o => menu.NoDataLabel = o))
            .Do(o => CardCarousel(new UiBuilder(o, style), (gallery, content) =>
            {
                menu.Gallery = gallery;
                // D picks the date here, so the move-right binding's D does not also step the cards.
                gallery.ReservedKeys = [LeaderboardMenu.DateKey];
                menu.GalleryContent = content;
            })));
        // The same card builder as the graveyard's, so a card looks alike on both screens.
        menu.DeathDisplayTemplate = parent => DeathScrollBuilder.Card(parent, style, blessings);
        // Built after the chain because it hangs on the menu's own object, so it is closed and
        // opened along with the screen.
        menu.DatePicker = Entry.MonthGridPicker.Build(new UiBuilder(menu.Object, style));
        menu.Object.SetActive(false);
        return menu;
    }

    /// <summary>Gives the slot menu its leaderboards item, after the graveyard's; confirming it opens the leaderboards.</summary>
    /// <remarks>Without a cache of their own the boards go to the process's shared one.</remarks>
    public static LeaderboardSelectionMenu JoinSlotMenuLeaderboards(Menus.Characters.CharacterSlotMenu slots, Scene scene, UiStyle style, LeaderboardCache? cache = null,
        IBlessingSprites? blessings = null)
    {
        ArgumentNullException.ThrowIfNull(slots);
        // The board is an argument, so it is built before the thread choice that opens it. Both
        // screens start inactive.
        var menu = LeaderboardScreens.BuildSelection(scene, style, BuildLeaderboard(scene, style, cache ?? LeaderboardCache.Shared, blessings));
        // The place after the graveyard item comes from the order of the calls: the caller joins
        // the graveyard first and the leaderboards second.
        var parent = slots.GalleryContent?.Object ?? slots.Object;
        var b = new UiBuilder(parent.CreateChild("leaderboards"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(96, 130).Panel(TurnPanel)
            .Child("cup", s => s.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, 10).Size(44, 50).Panel(FrontEndStyle.Rim))
            .Child("caption", c => c.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 8).Size(0, 14)
                .Label("Leaderboards", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center));
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        b.Object.Add<LeaderboardDisplay>();
        // The slot menu gets only the thread choice; the board is reached from there through its
        // LeaderboardMenu property.
        slots.LeaderboardSelectionMenu = menu;
        return menu;
    }

    /// <summary>
    /// Makes one page-turn item. The flag picks the object's name and the arrow, and is also stored
    /// on the display to tell the two directions apart.
    /// </summary>
    private static DeathNavigationDisplay TurnItem(SceneObject parent, UiStyle style, bool next)
    {
        var b = new UiBuilder(parent.CreateChild(next ? "next page" : "previous page"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(60, 60).Panel(TurnPanel)
            .Child("arrow", a => a.Stretch().Label(next ? ">" : "<", FrontEndStyle.TitleSize + 8, FrontEndStyle.Rim, Alignment.Center));
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        var nav = b.Object.Add<DeathNavigationDisplay>();
        nav.Next = next;
        // Starts hidden, so no arrow shows before the menu has found out whether there is a page
        // to turn to.
        b.Object.SetActive(false);
        return nav;
    }
}
