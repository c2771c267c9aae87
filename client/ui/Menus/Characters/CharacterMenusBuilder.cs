/*
 * Assembles the UI tree for choosing a character and hooks its pieces to the components that drive
 * them. Build makes one canvas and calls BuildMenu once per menu; BuildMenu lays out the shared
 * skeleton, then hands the menu and its DisplayContext to a wiring callback that adds what
 * differs. The class menu is made before the threads menu, and that before the slot menu, because
 * the later ones store a reference to the earlier. Item factories such as SlotItem are passed on
 * as templates for the menus to call. References travel through locals set inside Do callbacks, so
 * those callbacks have to run while the tree is being built.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>The three menus of choosing who to play, built on one canvas; all start closed.</summary>
public sealed record CharacterMenus(CharacterSlotMenu Slots, ThreadsMenu Threads, ClassMenu Classes, SceneObject Canvas);

/// <summary>
/// Builds the character-slot, threads and class menus: a dark backdrop, a title, the carousel with its items,
/// the confirm button, the slot number, the thread, the price buttons and the stats panel around the centred item.
/// </summary>
public static class CharacterMenusBuilder
{
    /// <summary>
    /// Larger than the 96 width that Item gives a card; consider the two numbers together when
    /// changing either.
    /// </summary>
    public const float ItemSpacing = 120f;
    public const float ImageScale = 4f;
    public static readonly Rgba Backdrop = new(18, 20, 34);
    public static readonly Rgba ItemPanel = new(40, 48, 78);
    public static readonly Rgba EmptyPanel = new(30, 34, 52);

    /// <summary>Where the centred class's or thread's tooltip hangs: its lower-right corner, from the lower-left.</summary>
    public static readonly Vector2 TooltipCorner = new(150, 24);

    /// <summary>
    /// The strands draw with <paramref name="blessings"/>; without it they keep their places but show nothing. The
    /// centred item's tooltip takes <paramref name="tooltipLook"/>, else the style's font alone.
    /// </summary>
    public static CharacterMenus Build(Scene scene, UiStyle style, IBlessingSprites? blessings = null, TooltipLook? tooltipLook = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        var ui = FrontEndStyle.Canvas(scene, "character menus", style);
        // A rect of no size with its pivot at the lower left is just a point, here 150 right of
        // and 24 above the canvas's lower-left corner. It is made first because the tooltip
        // builder below takes it as its Anchor.
        UiRect corner = null!;
        ui.Child("tooltip corner", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(TooltipCorner.X, TooltipCorner.Y).Size(0, 0)
            .Do(o => corner = o.Get<UiRect>()!));
        // Without a look from the caller, the fallback takes the style's inline sprites along with
        // its font.
        ui.Child("tooltips", t => t.Stretch().Do(o => o.Add(new TooltipBuilder
        {
            Shared = true,
            Anchor = corner,
            Look = tooltipLook ?? new TooltipLook { Font = style.Font, InlineSprites = style.Sprites },
        })));
        // Filled in by the callbacks below in the order classes, threads, slots. Swapping those
        // calls would store null in menu.ClassMenu or menu.ThreadsMenu, and
        // CharacterSlotMenu.PushThreads does nothing when its ThreadsMenu is null.
        ClassMenu classes = null!;
        ThreadsMenu threads = null!;
        CharacterSlotMenu slots = null!;
        ui.Child("class menu", m => classes = BuildMenu<ClassMenu>(m, "Choose a class", blessings, (menu, ctx) =>
        {
            // The template only records how to build a card; ClassItem runs when it is called with
            // a parent.
            menu.ClassDisplayTemplate = parent => ClassItem(parent, style);
            // The class menu takes the strand over: it keeps the reference and the context's own
            // is cleared. The other two menus leave theirs with the context.
            menu.ThreadStrand = ctx.Thread;
            ctx.Thread = null;
            // BuildMenu has set PurchaseOptions by the time this wiring runs, which is what the
            // null-forgiving mark relies on.
            ctx.PurchaseOptions!.OnPurchase += menu.Purchase;
        }));
        ui.Child("threads menu", m => threads = BuildMenu<ThreadsMenu>(m, "Choose a thread", blessings, (menu, _) =>
        {
            menu.ThreadDisplayTemplate = parent => ThreadItem(parent, style, blessings);
            menu.ClassMenu = classes;
        }));
        ui.Child("slot menu", m => slots = BuildMenu<CharacterSlotMenu>(m, "Characters", blessings, (menu, ctx) =>
        {
            menu.CharacterSlotDisplayTemplate = parent => SlotItem(parent, style);
            menu.StartCharacterSlotDisplayTemplate = parent => StartItem(parent, style);
            menu.ThreadsMenu = threads;
            ctx.PurchaseOptions!.OnPurchase += menu.Purchase;
        }));
        return new CharacterMenus(slots, threads, classes, ui.Object);
    }

    /// <summary>
    /// Builds the skeleton common to the three menus under m and returns the menu component, which
    /// sits on m's own object. The constraints let the body add the component by type and set its
    /// Gallery and GalleryContent without knowing which menu it is; whatever differs goes through
    /// wire.
    /// </summary>
    private static T BuildMenu<T>(UiBuilder m, string title, IBlessingSprites? blessings, Action<T, DisplayContext> wire) where T : GalleryMenu, new()
    {
        // Both are assigned partway through the chain below and read by later callbacks: the
        // gallery block sets menu.Gallery and the context block copies it, so moving the context
        // child ahead of the gallery child would leave context.Gallery null. The button handlers
        // capture the variables and read them only when pressed.
        T menu = null!;
        DisplayContext context = null!;
        // Where anchors span the parent, Size is added to that span: a width of 0 means the
        // parent's full width, as for the title and the gallery, and a negative one insets, as in
        // StatsPanel.
        m.Stretch().Panel(Backdrop).Do(o => menu = o.Add<T>())
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -14).Size(0, 24)
                .Label(title, FrontEndStyle.TitleSize + 6, FrontEndStyle.Rim, Alignment.Center))
            .Child("gallery", g => g.Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Position(0, 30).Size(0, 150)
                .Do(o =>
                {
                    var gallery = o.Add<CarouselGallery>();
                    gallery.Spacing = ItemSpacing;
                    gallery.LerpScalar = 12f;
                    // CharacterSlotMenu calls LayoutItems itself after it adds a card on a
                    // purchase.
                    gallery.AutoLayout = false;
                    menu.Gallery = gallery;
                })
                .Child("content", c => c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0, 0.5f).Size(0, 150)
                    .Do(o =>
                    {
                        // The content has no width and its left edge lies on the gallery's centre.
                        // Cards are anchored to that edge by their own centres (see Item), so a
                        // card at x 0 stands in the middle. The gallery and the menu share this
                        // one rect; CharacterSlotMenu reorders the cards under it.
                        menu.Gallery!.Content = o.Get<UiRect>();
                        menu.GalleryContent = o.Get<UiRect>();
                    })))
            .Child("context", c => c.Stretch().Do(o =>
            {
                context = o.Add<DisplayContext>();
                context.Gallery = menu.Gallery;
                context.Tooltip = true;
            })
                .Child("ordinal", l => l.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, 118).Size(80, 16)
                    .Label("", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center).Do(o => context.Ordinal = o.Get<Label>()))
                .Do(o => context.Thread = Strand(new UiBuilder(o, m.Style), blessings, new Vector2(0, -58), StrandScale))
                .Child("confirm", b => b.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, -88).Size(120, 26)
                    .Button("", () => menu.Select()).Do(o =>
                    {
                        // The button's label is a child named "caption", looked up by that name
                        // here and for both price buttons. If the name changed, the lookup would
                        // give null and the build would throw.
                        context.ButtonText = o.FindChild("caption")!.Get<Label>();
                        context.ButtonTextTransform = o.Get<UiRect>();
                    }))
                .Child("prices", p => p.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, -88).Size(0, 0).Do(o =>
                {
                    // The price buttons share the confirm button's spot, 88 below the centre.
                    // Their positions of -50 and 50 are 100 apart, the same as Spacing, and with
                    // widths of 90 that leaves a gap of 10.
                    var prices = o.Add<PurchaseOptions>();
                    prices.Spacing = 100f;
                    context.PurchaseOptions = prices;
                })
                    .Child("honor", b => b.Position(-50, 0).Size(90, 26).Button("", () => context.PurchaseOptions!.PurchaseHonor()).Do(o =>
                    {
                        // The parent's Do has already run at this point, so PurchaseOptions is
                        // set; the medallions button relies on the same order.
                        context.PurchaseOptions!.HonorButton = o;
                        context.PurchaseOptions.HonorLabel = o.FindChild("caption")!.Get<Label>();
                        KeyHint(new UiBuilder(o, m.Style), "H");
                    }))
                    .Child("medallions", b => b.Position(50, 0).Size(90, 26).Button("", () => context.PurchaseOptions!.PurchaseMedallions()).Do(o =>
                    {
                        context.PurchaseOptions!.MedallionsButton = o;
                        context.PurchaseOptions.MedallionsLabel = o.FindChild("caption")!.Get<Label>();
                        KeyHint(new UiBuilder(o, m.Style), "M");
                    })))
                .Child("orbs", r => r.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(16, 60).Size(110, 30)
                    .Panel(ItemPanel).Do(o => context.ExperienceOrbs = o.Add<Hud.Progress.ExperienceOrbs>())
                    .Child("level caption", l => l.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(6, -2).Size(50, 13)
                        .Label("Level", FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText))
                    .Child("level", l => l.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-6, -2).Size(50, 13)
                        .Label("", FrontEndStyle.BodySize - 1, FrontEndStyle.Text, Alignment.Right).Do(o => context.ExperienceOrbs!.OrbCount = o.Get<Label>()))
                    .Child("honor caption", l => l.Anchors(new Vector2(0, 0), new Vector2(0, 0)).Pivot(0, 0).Position(6, 2).Size(50, 13)
                        .Label("Honor", FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText))
                    .Child("honor", l => l.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-6, 2).Size(60, 13)
                        .Label("", FrontEndStyle.BodySize - 1, FrontEndStyle.Text, Alignment.Right).Do(o => context.ExperienceOrbs!.HonorCount = o.Get<Label>())))
                .Child("stats", s => s.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Position(-16, 20).Size(StatsWidth, 150)
                    .Panel(ItemPanel).Do(o => StatsPanel(new UiBuilder(o, m.Style), context.Stats = o.Add<StatsDisplay>()))));
        // Runs once the whole skeleton stands, so the callback can read the context fields set
        // above.
        wire(menu, context);
        m.Object.SetActive(false);
        return menu;
    }

    /// <summary>
    /// For the strand below the carousel in each menu; the strands on thread cards pass 3 instead.
    /// </summary>
    public const float StrandScale = 2f;

    // A strand centred on a point of its parent's centre, drawn larger than the HUD's.
    private static BlessingStrand Strand(UiBuilder parent, IBlessingSprites? blessings, Vector2 position, float scale)
    {
        BlessingStrand strand = null!;
        parent.Child("strand", h => h.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0.5f, 0.5f)
            .Position(position.X, position.Y).Size(0, 0).Do(o =>
            {
                // The scale sits on an object of no size, so the strand grows evenly around the
                // given point.
                o.LocalScale = new Vector3(scale, scale, 1);
                strand = BlessingStrandBuilder.Build(new UiBuilder(o, parent.Style), blessings);
                var rect = strand.Content!;
                // Content is there only after BlessingStrandBuilder.Build, so it is anchored again
                // here. With anchors and pivot all at one half, it stays centred on the point
                // whatever its length.
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
                rect.Pivot = new Vector2(0.5f, 0.5f);
            }));
        return strand;
    }

    // The key that presses the button, under it.
    private static void KeyHint(UiBuilder button, string key) =>
        button.Child("key", k => k.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 1).Position(0, -2).Size(40, 12)
            .Label(key, FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText, Alignment.Center));

    /// <summary>
    /// Read for the panel's size, the width of the stat columns and the centring of the equipment
    /// row, so a new width carries through to all three.
    /// </summary>
    public const float StatsWidth = 130f;

    // Title and level at the top, the six stats in two columns, the equipment row along the bottom.
    private static void StatsPanel(UiBuilder panel, StatsDisplay stats)
    {
        // Both labels are the panel's width less 12 and start 6 in: 130 - 12 = 118, with a margin
        // of 6 on either side. Measured down from the top, the title takes 5 to 19, the level 21
        // to 34, and the stat lines start at 40.
        panel.Child("title", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(6, -5).Size(-12, 14)
                .Label("", FrontEndStyle.TitleSize, FrontEndStyle.Rim).Do(o => stats.TitleLabel = o.Get<Label>()))
            .Child("level", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(6, -21).Size(-12, 13)
                .Label("", FrontEndStyle.BodySize).Do(o => stats.LevelLabel = o.Get<Label>()));
        stats.SetLines(Displays.StatLines.Build(panel, new Vector2(6, -40), new Vector2((StatsWidth - 12) / 2, 15), 2, FrontEndStyle.BodySize));
        // Half of the width left over centres the row: a row 110 wide would start at (130 - 110) /
        // 2 = 10. A row wider than the panel gives a negative start and sticks out equally on both
        // sides.
        float left = (StatsWidth - Inventory.EquipmentRow.Width(Inventory.EquipmentRow.DefaultCount)) / 2;
        stats.Slots = Inventory.EquipmentRow.Build(panel, new Vector2(left, 10), stats: stats.StatGetter);
    }

    /// <summary>
    /// The common card: a 96 by 130 panel whose centre is anchored to the middle of its parent's
    /// left edge. The returned builder points at the card itself, so callers add their display
    /// component and children to it.
    /// </summary>
    private static UiBuilder Item(SceneObject parent, UiStyle style, string name, Rgba panel)
    {
        var b = new UiBuilder(parent.CreateChild(name), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(96, 130).Panel(panel);
        return b;
    }

    /// <summary>A character picture under <paramref name="item"/>: its parts in the rig's layer order, at four times its pixels.</summary>
    public static CharacterImage Image(UiBuilder item)
    {
        CharacterImage image = null!;
        // The parts are siblings created in layer order, and the arrays depend on that order too:
        // "boot 0" starts a fresh array and "boot 1" appends to it, so swapping the two would lose
        // one of them. The weapons work the same way.
        item.Child("image", i => i.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, -14).Size(0, 0).Do(o =>
        {
            o.LocalScale = new Vector3(ImageScale, ImageScale, 1);
            image = o.Add<CharacterImage>();
        })
            .Child("boot 0", x => x.Image(null).Do(o => image.Boots = [o.Get<Engine.UI.Image>()!]))
            .Child("boot 1", x => x.Image(null).Do(o => image.Boots = [.. image.Boots, o.Get<Engine.UI.Image>()!]))
            .Child("body", x => x.Image(null).Do(o => image.Body = o.Get<Engine.UI.Image>()))
            .Child("armor", x => x.Image(null).Do(o => image.Armor = o.Get<Engine.UI.Image>()))
            .Child("hat", x => x.Image(null).Do(o => image.Hat = o.Get<Engine.UI.Image>()))
            .Child("weapon 0", x => x.Image(null).Do(o => image.Weapons = [o.Get<Engine.UI.Image>()!]))
            .Child("weapon 1", x => x.Image(null).Do(o => image.Weapons = [.. image.Weapons, o.Get<Engine.UI.Image>()!]))
            .Child("rig", x => x.Image(null).Do(o => image.Rig = o.Get<Engine.UI.Image>())));
        // The parts are only drawn; with this flag off, pointer hits pass through the picture.
        foreach (var img in image.Object.GetInChildrenAll())
        {
            img.RaycastTarget = false;
        }
        return image;
    }

    /// <summary>
    /// Looks at direct children only, one level down, and passes over those without an Image. That
    /// is enough for the picture, whose parts all sit directly under it. It is lazy and reads
    /// ChildCount again at each step, so a loop over it must not add, remove or reorder children.
    /// </summary>
    private static IEnumerable<Engine.UI.Image> GetInChildrenAll(this SceneObject obj)
    {
        for (int i = 0; i < obj.ChildCount; i++)
        {
            if (obj.GetChild(i).Get<Engine.UI.Image>() is { } img)
            {
                yield return img;
            }
        }
    }

    private static Label Caption(UiBuilder item, string text, float y)
    {
        Label label = null!;
        item.Child("caption", c => c.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, y).Size(0, 14)
            .Label(text, FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center).Do(o => label = o.Get<Label>()!));
        return label;
    }

    private static CharacterSlotDisplay SlotItem(SceneObject parent, UiStyle style)
    {
        var item = Item(parent, style, "slot", ItemPanel);
        var display = item.Object.Add<CharacterSlotDisplay>();
        // Attached before the display is returned, because CharacterSlotDisplay.Setup draws
        // through CharacterImage and skips the drawing without a word when it is null.
        display.CharacterImage = Image(item);
        return display;
    }

    /// <summary>
    /// The display comes back with a null CharacterSlot, which marks the card that buys a slot,
    /// until CharacterSlotMenu.NewStartItem assigns one.
    /// </summary>
    private static StartCharacterSlotDisplay StartItem(SceneObject parent, UiStyle style)
    {
        var item = Item(parent, style, "new slot", EmptyPanel);
        item.Child("plus", c => c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Size(60, 60)
            .Label("+", 40, FrontEndStyle.MutedText, Alignment.Center));
        return item.Object.Add<StartCharacterSlotDisplay>();
    }

    private static ThreadDisplay ThreadItem(SceneObject parent, UiStyle style, IBlessingSprites? blessings)
    {
        var item = Item(parent, style, "thread", ItemPanel);
        var display = item.Object.Add<ThreadDisplay>();
        // Stands 14 above the card's centre, leaving the bottom to the name, which starts 14 up
        // and is 96 - 8 = 88 wide.
        display.BlessingStrand = Strand(item, blessings, new Vector2(0, 14), 3f);
        item.Child("name", c => c.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 14).Size(-8, 16)
            .Label("", FrontEndStyle.TitleSize, align: Alignment.Center).Do(o => display.ThreadLabel = o.Get<Label>()));
        return display;
    }

    private static ClassDisplay ClassItem(SceneObject parent, UiStyle style)
    {
        var item = Item(parent, style, "class", ItemPanel);
        var display = item.Object.Add<ClassDisplay>();
        display.CharacterImage = Image(item);
        item.Child("lock", c => c.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-4, -4).Size(40, 14)
            .Label("Locked", FrontEndStyle.BodySize - 1, FrontEndStyle.ButtonOrange, Alignment.Right).Do(o =>
            {
                // The display keeps the whole object rather than its label, so the tag can be
                // switched on and off; it starts hidden.
                display.Lock = o;
                o.SetActive(false);
            }));
        return display;
    }
}
