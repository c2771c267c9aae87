using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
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
    public const float CardWidth = 150f;
    public const float CardHeight = 300f;
    public const float ItemSpacing = 170f;
    public const float PointScale = 1.6f;
    public static readonly Rgba Backdrop = new(24, 20, 28);
    public static readonly Rgba Parchment = new(214, 196, 158);
    public static readonly Rgba Ink = new(52, 36, 24);
    public static readonly Rgba SubInk = new(112, 88, 64);
    public static readonly Rgba TurnPanel = new(60, 52, 70);
    public static readonly Rgba GraveStone = new(128, 128, 136);

    public static GraveyardMenu BuildGraveyard(Scene scene, UiStyle style)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        var ui = UiBuilder.Canvas(scene, "graveyard", FrontEndStyle.ReferenceResolution, style);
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
                menu.PreviousDisplay = TurnItem(content.Object, style, next: false);
                menu.NextDisplay = TurnItem(content.Object, style, next: true);
            })));
        menu.DeathDisplayTemplate = parent => Card(parent, style);
        menu.Object.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Gives the slot menu its graveyard: an item after the slots whose confirm opens the graveyard screen, built
    /// here once so the screen's chain lives as long as the menus do.
    /// </summary>
    public static GraveyardMenu JoinSlotMenu(Menus.Characters.CharacterSlotMenu slots, Scene scene, UiStyle style)
    {
        ArgumentNullException.ThrowIfNull(slots);
        var graveyard = BuildGraveyard(scene, style);
        var parent = slots.GalleryContent?.Object ?? slots.Object;
        var b = new UiBuilder(parent.CreateChild("graveyard"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(96, 130).Panel(TurnPanel)
            .Child("stone", s => s.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, 10).Size(44, 60).Panel(GraveStone))
            .Child("caption", c => c.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 8).Size(0, 14)
                .Label("Graveyard", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center));
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        b.Object.Add<GraveyardDisplay>();
        slots.GraveyardMenu = graveyard;
        return graveyard;
    }

    /// <summary>The row of cards both screens page through: a carousel across the middle and its content.</summary>
    private static void CardCarousel(UiBuilder screen, Action<CarouselGallery, UiRect> made)
    {
        CarouselGallery gallery = null!;
        screen.Child("gallery", g => g.Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Position(0, -10).Size(0, CardHeight)
            .Do(o =>
            {
                gallery = o.Add<CarouselGallery>();
                gallery.Spacing = ItemSpacing;
                gallery.LerpScalar = 12f;
                gallery.AutoLayout = false;
            })
            .Child("content", c => c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0, 0.5f).Size(0, CardHeight)
                .Do(o =>
                {
                    var content = o.Get<UiRect>()!;
                    gallery.Content = content;
                    made(gallery, content);
                })));
    }

    public static LeaderboardMenu BuildLeaderboard(Scene scene, UiStyle style, LeaderboardCache cache)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        var ui = UiBuilder.Canvas(scene, "leaderboards", FrontEndStyle.ReferenceResolution, style);
        LeaderboardMenu menu = null!;
        ui.Child("leaderboard menu", m => m.Stretch().Panel(Backdrop).Do(o => { menu = o.Add<LeaderboardMenu>(); menu.Cache = cache; })
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -14).Size(0, 24)
                .Label("Leaderboards", FrontEndStyle.TitleSize + 6, FrontEndStyle.Rim, Alignment.Center))
            .Child("span", l => l.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(16, -16).Size(200, 18)
                .Label("", FrontEndStyle.BodySize + 2, FrontEndStyle.Text).Do(o => menu.SpanLabel = o.Get<Label>()))
            .Child("span hint", l => l.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(16, -34).Size(200, 14)
                .Label("Tab: span   T: thread", FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText))
            .Child("thread", l => l.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 8).Size(300, 16)
                .Label("", FrontEndStyle.BodySize + 1, FrontEndStyle.Text, Alignment.Center).Do(o => menu.ThreadLabel = o.Get<Label>()))
            .Child("date", d => d.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-16, -16).Size(200, 32).Do(o => menu.DateSelector = o)
                .Child("label", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 18)
                    .Label("", FrontEndStyle.BodySize + 2, FrontEndStyle.Text, Alignment.Right).Do(o => menu.DateSelectorLabel = o.Get<Label>()))
                .Child("hint", l => l.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Size(0, 14)
                    .Label("Q / E: earlier / later", FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText, Alignment.Right)))
            .Child("no data", l => l.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Size(300, 20)
                .Label("No one ranked yet", FrontEndStyle.BodySize + 2, FrontEndStyle.MutedText, Alignment.Center)
                .Do(o => menu.NoDataLabel = o))
            .Do(o => CardCarousel(new UiBuilder(o, style), (gallery, content) =>
            {
                menu.Gallery = gallery;
                menu.GalleryContent = content;
            })));
        menu.DeathDisplayTemplate = parent => Card(parent, style);
        menu.Object.SetActive(false);
        return menu;
    }

    /// <summary>Gives the slot menu its leaderboards item, after the graveyard's; confirming it opens the leaderboards.</summary>
    public static LeaderboardMenu JoinSlotMenuLeaderboards(Menus.Characters.CharacterSlotMenu slots, Scene scene, UiStyle style, LeaderboardCache cache)
    {
        ArgumentNullException.ThrowIfNull(slots);
        var menu = BuildLeaderboard(scene, style, cache);
        var parent = slots.GalleryContent?.Object ?? slots.Object;
        var b = new UiBuilder(parent.CreateChild("leaderboards"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(96, 130).Panel(TurnPanel)
            .Child("cup", s => s.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, 10).Size(44, 50).Panel(FrontEndStyle.Rim))
            .Child("caption", c => c.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 8).Size(0, 14)
                .Label("Leaderboards", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center));
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        b.Object.Add<LeaderboardDisplay>();
        slots.LeaderboardSelectionMenu = menu;
        return menu;
    }

    private static DeathNavigationDisplay TurnItem(SceneObject parent, UiStyle style, bool next)
    {
        var b = new UiBuilder(parent.CreateChild(next ? "next page" : "previous page"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(60, 60).Panel(TurnPanel)
            .Child("arrow", a => a.Stretch().Label(next ? ">" : "<", FrontEndStyle.TitleSize + 8, FrontEndStyle.Rim, Alignment.Center));
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        var nav = b.Object.Add<DeathNavigationDisplay>();
        nav.Next = next;
        b.Object.SetActive(false);
        return nav;
    }

    // A parchment card whose lines stack from the top, each as tall as its size asks; the card ends 10 below the last.
    private static DeathDisplay Card(SceneObject parent, UiStyle style)
    {
        var b = new UiBuilder(parent.CreateChild("death scroll"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(CardWidth, CardHeight).Panel(Parchment);
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        var display = b.Object.Add<DeathDisplay>();
        var card = b.Object;
        display.Fill = lines =>
        {
            float y = 8;
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (i > 0)
                {
                    y += line.Spacing;
                }
                float h = line.Size * PointScale + 2;
                float top = y;
                new UiBuilder(card, style).Child("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), l => l
                    .Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -top).Size(-10, h)
                    .Label(line.Text, line.Size * PointScale, line.Sub ? SubInk : Ink, Alignment.Center));
                y += h;
            }
            var rect = card.Get<UiRect>()!;
            rect.SizeDelta = new Vector2(CardWidth, MathF.Max(CardHeight, y + 10));
        };
        return display;
    }
}
