/*
 * Builds the in-game HUD as one object tree and hands back its behaviours and rects in a single
 * HudParts. Build makes the canvas, then adds each region, mostly through a private builder
 * method. In a region the children are made first, and a closing Do step finds them by name, adds
 * the region's behaviour and stores it in a captured local. Creation order matters, because later
 * siblings draw over earlier ones and some parts are linked to parts built before them. The work
 * happens once per call; pieces are left in a starting state, several of them hidden or empty.
 */
using System.Numerics;
using Quarn.Client.Ui.Widgets.OptionControls;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Hud.Context;
using Quarn.Client.Ui.Hud.Navigation;
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Client.Ui.Hud.Minimap;

namespace Quarn.Client.Ui.Hud.Layout;

/// <summary>The sprites the HUD is drawn with; any left out draws as a plain rectangle.</summary>
public sealed class HudLook
{
    /// <summary>
    /// Drawn untinted when given. When null, the compass marker's border becomes a rectangle in the
    /// Needle colour instead of white.
    /// </summary>
    public Sprite? NormalBorder { get; init; }

    /// <summary>
    /// Handed to the compass as it is, null included; the border image starts out with
    /// NormalBorder.
    /// </summary>
    public Sprite? BossBorder { get; init; }
}

/// <summary>The HUD's parts, as the layout made them; the scene joins them to the world.</summary>
public sealed class HudParts
{
    /// <summary>
    /// The root of the tree: the other parts sit on its object or below it, so hiding that object
    /// hides the whole HUD.
    /// </summary>
    public required Canvas Canvas { get; init; }

    public required ExperienceContainer Experience { get; init; }

    /// <summary>
    /// A sibling of the experience bar, not its child, so moving or hiding the bar leaves the orb
    /// in place.
    /// </summary>
    public required ExperienceOrbs Orbs { get; init; }

    /// <summary>The controlled character's small portrait, above the orb; hidden without a character.</summary>
    public required Image Portrait { get; init; }

    /// <summary>
    /// Covers the whole canvas as its first child, so the rest of the HUD draws over it. Its image
    /// starts disabled.
    /// </summary>
    public required LowHealthGradient LowHealth { get; init; }

    public required MaintenanceBanner Maintenance { get; init; }

    /// <summary>
    /// Shares the minimap panel's object with Minimap and MinimapLabels, so deactivating that
    /// object takes out the three together.
    /// </summary>
    public required MinimapTexture MapTexture { get; init; }

    public required CornerMinimap Minimap { get; init; }

    public required MinimapLabels MinimapLabels { get; init; }

    /// <summary>
    /// Also referenced by Minimap.Compass; replacing one without the other would leave the minimap
    /// holding the old compass.
    /// </summary>
    public required Compass Compass { get; init; }

    public required Coordinates Coordinates { get; init; }

    /// <summary>
    /// Its own object starts inactive and is the canvas's last child, in front of the menus and the
    /// death screen.
    /// </summary>
    public required ContextActions Context { get; init; }

    public required BlessingStrand Blessings { get; init; }

    /// <summary>
    /// Its labels are children of the SlotSquares objects, so both follow the same order: equipment
    /// first, then consumables.
    /// </summary>
    public required KeybindLabelController Keybinds { get; init; }

    /// <summary>The slot bar's squares: the five equipment slots, then the five consumable slots.</summary>
    public required SlotSquare[] SlotSquares { get; init; }

    public required PlayerHealthBar Health { get; init; }

    /// <summary>Where the boss health panels and the bounty pieces are laid out, along the top.</summary>
    public required UiRect BossPanels { get; init; }

    /// <summary>Hidden until a death: the death screen is built inside it.</summary>
    public required UiRect DeathScreen { get; init; }

    /// <summary>The layer over the HUD where in-game menus open.</summary>
    public required UiRect Menus { get; init; }

    /// <summary>
    /// Lives inside Menus, so it can show only while that layer is active.
    /// </summary>
    public required OptionsMenu Options { get; init; }

    /// <summary>
    /// Sits on the canvas object itself and not in a layer, so hiding Menus or DeathScreen does not
    /// deactivate it.
    /// </summary>
    public required MenuToggler Toggler { get; init; }
}

/// <summary>
/// The in-game HUD, built in code in units of a 640 × 360 reference screen: progress along the bottom, the
/// minimap with coordinates and compass in the top-right corner, the banner and the boss panels along the top, the blessing
/// strand at the lower left, and hidden layers for the context pop-up, the death screen and menus.
/// </summary>
public static class HudLayout
{
    /// <summary>
    /// The offsets and sizes below are in these units. The screen centre is 320 units from each
    /// side, which leaves 200 on either side of the 240-wide experience bar.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(640, 360);

    /// <summary>Above the world and below the front end's loading covers and alerts.</summary>
    public const int SortOrder = 100;

    /// <summary>
    /// Gap to the screen edge for the banner, the minimap column and, with a few units added, the
    /// blessing strand. The bottom bars use their own offsets.
    /// </summary>
    public const float Margin = 6f;
    public const float MinimapSide = 96f;
    /// <summary>
    /// How far the masked view is inset in its panel. The panel's colour shows through as the
    /// border, leaving 96 - 2 × 2 = 92 units of map per side.
    /// </summary>
    public const float MinimapFrame = 2f;
    public const float CompassSide = 40f;
    /// <summary>
    /// Also places the orb and the portrait, which hang off the bar's left end, so a wider bar
    /// pushes both outwards.
    /// </summary>
    public const float ExperienceWidth = 240f;
    public const float ExperienceHeight = 6f;
    public const float OrbSide = 14f;
    /// <summary>
    /// Feeds the slot bar's width, the picture size inside each square and the height at which the
    /// health bar sits.
    /// </summary>
    public const float SlotSide = 16f;
    public const float SlotSpacing = 2f;

    /// <summary>
    /// Shared by the banner, the minimap panel, the compass dial, the context pop-up and the
    /// options menu; a change shows in all five.
    /// </summary>
    public static readonly Rgba Frame = new(28, 34, 58, 230);
    public static readonly Rgba BarBack = new(16, 20, 36, 220);
    public static readonly Rgba MapBack = new(10, 12, 20, 255);
    public static readonly Rgba Needle = new(214, 170, 92);
    /// <summary>
    /// Alpha is 0, so even an enabled image shows nothing until its colour is changed.
    /// </summary>
    public static readonly Rgba LowHealthRed = new(200, 16, 16, 0);

    /// <summary>Builds the HUD's canvas in <paramref name="scene"/>.</summary>
    public static HudParts Build(Scene scene, UiStyle style, HudLook? look = null)
    {
        // Both checks come before anything is created, so a bad call leaves no half-built canvas
        // in the scene.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        // An empty look has null sprites, so the builders can read its properties without testing
        // the look itself.
        look ??= new HudLook();
        var ui = UiBuilder.Canvas(scene, "hud canvas", ReferenceResolution, style);
        var canvas = ui.Object.Get<Canvas>()!;
        canvas.SortOrder = SortOrder;
        ui.Object.Add(Widgets.Layout.UiScaler.ForGameCanvas());

        // Assigned inside the callback below, which has to run before Child returns. The same
        // holds for each null! local in this class, since the values are used right after the
        // call.
        LowHealthGradient lowHealth = null!;
        ui.Child("low health", b => b.Stretch().Image(null, LowHealthRed).Do(o =>
        {
            var image = o.Get<Image>()!;
            // The image spans the screen, so as a raycast target it would catch the pointer ahead
            // of the world.
            image.RaycastTarget = false;
            image.Enabled = false;
            lowHealth = o.Add(new LowHealthGradient { Image = image });
        }));

        MaintenanceBanner maintenance = BuildMaintenance(ui);
        UiRect bosses = BuildTop(ui);
        (MinimapTexture texture, CornerMinimap minimap, MinimapLabels labels, Coordinates coordinates) = BuildMinimap(ui, style);
        Compass compass = BuildCompass(ui, look);
        // Set afterwards because the compass is built after the minimap and takes nothing from it.
        minimap.Compass = compass;
        (ExperienceContainer experience, ExperienceOrbs orbs) = BuildExperience(ui);
        // Centred over the orb: x is -120 - 4 - 7 = -131, the orb's own x, and y is 2 + 14 + 2 =
        // 18, two units above the orb's top at 16. Both positions repeat the same formula, so
        // change them together.
        Image portrait = null!;
        ui.Child("portrait", b => b.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0)
            .Position(-(ExperienceWidth / 2) - 4 - (OrbSide / 2), 2 + OrbSide + 2).Size(OrbSide, OrbSide).Image(null)
            .Do(o =>
            {
                portrait = o.Get<Image>()!;
                portrait.RaycastTarget = false;
                o.SetActive(false);
            }));
        (KeybindLabelController keybinds, SlotSquare[] squares) = BuildSlots(ui);
        PlayerHealthBar health = BuildHealth(ui);
        BlessingStrand strand = BuildStrand(ui);
        ContextActions context = BuildContext(ui);

        // Created before the menus layer, so an open menu draws over the death screen.
        UiRect death = null!;
        ui.Child("death screen", b => b.Stretch().Do(o =>
        {
            death = o.Get<UiRect>()!;
            o.SetActive(false);
        }));
        UiRect menus = null!;
        OptionsMenu options = null!;
        // The layer itself stays active, so a menu opened in it needs only its own object shown.
        ui.Child("menus", b => b.Stretch().Do(o => menus = o.Get<UiRect>()!)
            .Child("options", m => BuildOptions(m, out options)));
        MenuToggler toggler = ui.Object.Add(new MenuToggler());
        // The pop-up opens over everything else on the HUD.
        context.Object.MoveToLast();

        return new HudParts
        {
            Canvas = canvas,
            Experience = experience,
            Orbs = orbs,
            Portrait = portrait,
            LowHealth = lowHealth,
            Maintenance = maintenance,
            MapTexture = texture,
            Minimap = minimap,
            MinimapLabels = labels,
            Compass = compass,
            Coordinates = coordinates,
            Context = context,
            Blessings = strand,
            Keybinds = keybinds,
            SlotSquares = squares,
            Health = health,
            BossPanels = bosses,
            DeathScreen = death,
            Menus = menus,
            Options = options,
            Toggler = toggler,
        };
    }

    private static MaintenanceBanner BuildMaintenance(UiBuilder ui)
    {
        // The host spans 6 to 20 units below the top edge, which leaves 4 units before the boss
        // panels start at 24.
        MaintenanceBanner banner = null!;
        // The script sits on a host that stays shown, so it keeps counting while the banner is hidden.
        ui.Child("maintenance", host => host.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -Margin).Size(220, 14)
            .Child("banner", b => b.Stretch().Image(null, Frame)
                .Child("label", l => l.Stretch(4, 1, 4, 1).Label("", 8, align: Alignment.Center)))
            .Do(o =>
            {
                // Works only because Do comes after Child in the chain; moved ahead of it, the
                // lookup would find no banner.
                var bannerObject = o.FindChild("banner")!;
                banner = o.Add(new MaintenanceBanner
                {
                    Banner = bannerObject.Get<Image>(),
                    Label = bannerObject.FindChild("label")!.Get<Label>(),
                });
                bannerObject.Get<Image>()!.RaycastTarget = false;
                // Deactivates the child and not the host, which also hides the label inside it.
                bannerObject.SetActive(false);
            }));
        return banner;
    }

    private static UiRect BuildTop(UiBuilder ui)
    {
        // An empty 300 × 34 area with no graphic of its own, reaching from 24 to 58 units below
        // the top edge.
        UiRect bosses = null!;
        ui.Child("boss panels", b => b.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -24).Size(300, 34)
            .Do(o => bosses = o.Get<UiRect>()!));
        return bosses;
    }

    private static (MinimapTexture, CornerMinimap, MinimapLabels, Coordinates) BuildMinimap(UiBuilder ui, UiStyle style)
    {
        MinimapTexture texture = null!;
        CornerMinimap minimap = null!;
        MinimapLabels labels = null!;
        // The view masks its children, so map and labels are cut at the frame. Elements is a
        // zero-size rect at the view's lower-left corner, so positions inside it count from that
        // corner, and it comes after the map in order to draw on top.
        ui.Child("minimap", panel => panel.Anchors(Vector2.One, Vector2.One).Pivot(1, 1).Position(-Margin, -Margin).Size(MinimapSide, MinimapSide)
            .Image(null, Frame)
            .Child("view", view => view.Stretch(MinimapFrame, MinimapFrame, MinimapFrame, MinimapFrame).Mask()
                .Child("back", back => back.Stretch().Image(null, MapBack))
                .Child("map", map => map.Stretch().Do(o => o.Add<RawImage>().RaycastTarget = false))
                .Child("elements", elements => elements.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(0, 0)
                    .Child("label template", l => l.Size(120, 12).Label("", MinimapLabels.SmallSize, align: Alignment.Center))))
            .Do(o =>
            {
                var view = o.FindChild("view")!;
                var elements = view.FindChild("elements")!;
                // Added first because the minimap refers to the texture, and the labels in turn
                // refer to the minimap.
                texture = o.Add<MinimapTexture>();
                minimap = o.Add(new CornerMinimap
                {
                    MapTexture = texture,
                    TextureImage = view.FindChild("map")!.Get<RawImage>(),
                    MapElementContainer = elements.Get<UiRect>(),
                });
                labels = o.Add(new MinimapLabels
                {
                    Minimap = minimap,
                    LabelPrefab = elements.FindChild("label template")!.Get<Label>(),
                });
            }));
        Coordinates coordinates = null!;
        // The line starts 6 + 96 + 1 = 103 units below the top edge and is 10 high, so it ends at
        // 113.
        ui.Child("coordinates", b => b.Anchors(Vector2.One, Vector2.One).Pivot(1, 1).Position(-Margin, -Margin - MinimapSide - 1).Size(MinimapSide, 10)
            .Label("", 8, style.TextColor, Alignment.Center)
            .Do(o => coordinates = o.Add(new Coordinates { Label = o.Get<Label>() })));
        return (texture, minimap, labels, coordinates);
    }

    private static Compass BuildCompass(UiBuilder ui, HudLook look)
    {
        Compass compass = null!;
        // Gives -114: one unit below the coordinates line, which ends at -113. A taller line there
        // needs a larger offset here.
        float top = -Margin - MinimapSide - 12;
        // Centred under the map: the right edge is at -6 - (96 - 40) / 2 = -34, so the centre is
        // at -54, as is the minimap's. The needle's pivot is its left end, placed on the dial's
        // centre, so turning it swings it like a clock hand; its length of 17 stops 3 short of the
        // rim.
        ui.Child("compass", dial => dial.Anchors(Vector2.One, Vector2.One).Pivot(1, 1).Position(-Margin - ((MinimapSide - CompassSide) / 2), top)
            .Size(CompassSide, CompassSide).Image(null, Frame)
            .Child("needle", n => n.Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(0, 0.5f).Position(0, 0).Size((CompassSide / 2) - 3, 3)
                .Image(null, Needle))
            .Child("main", m => m.Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(0.5f, 0.5f).Position(0, 0).Size(16, 16)
                .Child("border", b => b.Stretch().Image(look.NormalBorder, look.NormalBorder == null ? Needle : Rgba.White))
                .Child("portrait", p => p.Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(0.5f, 0.5f).Size(14, 14).Image(null)))
            .Do(o =>
            {
                var main = o.FindChild("main")!;
                compass = o.Add(new Compass
                {
                    CompassMain = main.Get<UiRect>(),
                    CompassNeedle = o.FindChild("needle")!.Get<UiRect>(),
                    Dial = o.Get<Image>(),
                    PortraitBorder = main.FindChild("border")!.Get<Image>(),
                    PortraitImage = main.FindChild("portrait")!.Get<Image>(),
                    NormalBorder = look.NormalBorder,
                    BossBorder = look.BossBorder,
                    // The marker rides the dial's rim.
                    CompassDistance = 0.5f,
                });
                main.SetActive(false);
                o.FindChild("needle")!.SetActive(false);
                // Only the image is switched off. Deactivating the object would also stop the
                // Compass behaviour, which sits on it.
                o.Get<Image>()!.Enabled = false;
            }));
        return compass;
    }

    private static (ExperienceContainer, ExperienceOrbs) BuildExperience(UiBuilder ui)
    {
        ExperienceContainer experience = null!;
        // The fill's pivot is on its left edge and its x scale starts at 0, so the bar begins
        // empty and grows rightwards: a scale of 0.5 covers 119 of the 238 inner units. The label
        // lies above the bar, from y 11 to 21, just under the slots at 22.
        ui.Child("experience", bar => bar.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 4)
            .Size(ExperienceWidth, ExperienceHeight).Image(null, BarBack)
            .Child("fill", f => f.Pivot(0, 0.5f).Stretch(1, 1, 1, 1).Image(null).Do(o => o.LocalScale = new Vector3(0, 1, 1)))
            .Child("label", l => l.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 0).Position(0, 1).Size(ExperienceWidth, 10)
                .Label("", 8, align: Alignment.Center))
            .Do(o => experience = o.Add(new ExperienceContainer
            {
                Fill = o.FindChild("fill")!.Get<Image>(),
                LevelLabel = o.FindChild("label")!.Get<Label>(),
            })));
        ExperienceOrbs orbs = null!;
        // Half the bar (120), a gap of 4 and half the orb (7) give -131. The orb then spans -138
        // to -124, clear of the bar's end at -120.
        float orbX = -(ExperienceWidth / 2) - 4 - (OrbSide / 2);
        // The marker is pivoted on its middle line and starts at y 0, level with the top of an
        // empty fill. The honor count hangs to the left of the orb, its right edge 2 units away.
        ui.Child("orbs", orb => orb.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(orbX, 2).Size(OrbSide, OrbSide)
            .Image(null, BarBack)
            .Child("fill", f => f.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(OrbSide, OrbSide).Image(null, LevelingBlue)
                .Do(o =>
                {
                    var image = o.Get<Image>()!;
                    // FillAmount counts only for a filled image, so the type is set along with it;
                    // 0 starts the orb empty.
                    image.Type = ImageType.Filled;
                    image.FillMethod = FillMethod.Vertical;
                    image.FillAmount = 0;
                }))
            .Child("marker", m => m.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0.5f).Position(0, 0).Size(OrbSide, 1).Image(null, Rgba.White))
            .Child("count", c => c.Stretch().Label("", 8, align: Alignment.Center))
            .Child("honor", h => h.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(1, 0.5f).Position(-2, 0).Size(40, 10)
                .Label("", 8, align: Alignment.Right))
            .Do(o => orbs = o.Add(new ExperienceOrbs
            {
                PartialFill = o.FindChild("fill")!.Get<Image>(),
                PartialAnimation = o.FindChild("marker")!.Get<UiRect>(),
                OrbCount = o.FindChild("count")!.Get<Label>(),
                HonorCount = o.FindChild("honor")!.Get<Label>(),
            })));
        return (experience, orbs);
    }

    public static readonly Rgba LevelingBlue = new(120, 200, 255);

    /// <summary>The slot bar's width: the equipment squares, a gap, the consumable squares.</summary>
    public static float SlotBarWidth => (2 * KeybindLabelController.SlotCount * SlotSide) + (((2 * KeybindLabelController.SlotCount) - 1) * SlotSpacing) + 6;

    /// <summary>
    /// Black at 150 of 255, so the item's picture still shows through the charging part.
    /// </summary>
    public static readonly Rgba SlotShade = new(0, 0, 0, 150);

    private static (KeybindLabelController, SlotSquare[]) BuildSlots(UiBuilder ui)
    {
        KeybindLabelController keybinds = null!;
        // Equipment and consumables have the same number of slots. SlotBarWidth uses the same
        // doubling, so the row and its squares stay in step.
        int slots = 2 * KeybindLabelController.SlotCount;
        var squares = new SlotSquare[slots];
        // Sits at y 4 + 6 + 12 = 22, which clears the experience label. With five slots of each
        // kind the width is 10 × 16 + 9 × 2 + 6 = 184.
        ui.Child("slots", row => row.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 4 + ExperienceHeight + 12)
            .Size(SlotBarWidth, SlotSide)
            .Do(o =>
            {
                var equip = new Label[KeybindLabelController.SlotCount];
                var consumable = new Label[KeybindLabelController.SlotCount];
                for (int i = 0; i < slots; i++)
                {
                    // Equip slots first, a small gap, then the consumables.
                    float x = (i * (SlotSide + SlotSpacing)) + (i >= KeybindLabelController.SlotCount ? 6 : 0);
                    // The squares are made in a loop on the raw object, so each needs its own
                    // builder, given the same style. With five slots per kind, square 4 ends at
                    // 88, square 5 starts at 5 × 18 + 6 = 96, and square 9 ends at 184, the row's
                    // full width.
                    var slot = new UiBuilder(o.CreateChild("slot"), ui.Style);
                    slot.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(x, 0).Size(SlotSide, SlotSide).Image(null, BarBack)
                        .Child("icon", c => c.Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(0.5f, 0.5f).Position(0, 0)
                            .Size(SlotSide - 2, SlotSide - 2).Image(null))
                        .Child("shade", c => c.Stretch().Image(null, SlotShade))
                        .Child("key", k => k.Stretch(1, 0, 1, 0).Label("", 6, align: Alignment.TopLeft))
                        .Child("charges", k => k.Stretch(1, 0, 1, 0).Label("", 6, align: Alignment.BottomRight));
                    var square = slot.Object;
                    var icon = square.FindChild("icon")!.Get<Image>()!;
                    var shade = square.FindChild("shade")!.Get<Image>()!;
                    shade.Type = ImageType.Filled;
                    shade.FillMethod = FillMethod.Vertical;
                    // Makes the shade shrink towards the top. SlotSquare sets the amount to 1 -
                    // progress, so at progress 0.25 it covers the upper three quarters.
                    shade.FillOrigin = FillOrigin.End;
                    var charges = square.FindChild("charges")!.Get<Label>()!;
                    foreach (var graphic in (ReadOnlySpan<UiGraphic>)[icon, shade, charges])
                    {
                        graphic.RaycastTarget = false;
                        // Hides the picture, shade and charges until SlotSquare turns them on. The
                        // square's own object stays active, or its late update would not run to
                        // show them.
                        graphic.Object.SetActive(false);
                    }
                    charges.Wrap = false;
                    // IconSide must match the icon's size set above, because SlotSquare resizes
                    // the picture to fit a square of that side.
                    squares[i] = square.Add(new SlotSquare { Icon = icon, Shade = shade, ChargesLabel = charges, IconSide = SlotSide - 2 });
                    var key = square.FindChild("key")!.Get<Label>()!;
                    key.Wrap = false;
                    key.RaycastTarget = false;
                    if (i < KeybindLabelController.SlotCount)
                    {
                        equip[i] = key;
                    }
                    else
                    {
                        // Shifts the running index back to a consumable index: with five per kind,
                        // square 7 is consumable 2.
                        consumable[i - KeybindLabelController.SlotCount] = key;
                    }
                }
                // Added after the loop, when both label arrays are full.
                keybinds = o.Add(new KeybindLabelController { EquipKeybindLabels = equip, ConsumableKeybindLabels = consumable });
            }));
        return (keybinds, squares);
    }

    public static readonly Rgba HealthRed = new(200, 40, 40);
    public static readonly Rgba HealthTrail = new(240, 200, 120);

    /// <summary>The controlled character's health over the slot bar, as wide as it.</summary>
    private static PlayerHealthBar BuildHealth(UiBuilder ui)
    {
        PlayerHealthBar bar = null!;
        // Sits at y 4 + 6 + 12 + 16 + 3 = 41, three units above the slots. The trail is made
        // before the fill and so lies beneath it, showing only where it reaches further right.
        // Both are pivoted on the left edge.
        ui.Child("health", b => b.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 4 + ExperienceHeight + 12 + SlotSide + 3)
            .Size(SlotBarWidth, 8).Image(null, BarBack)
            .Child("trail", f => f.Pivot(0, 0.5f).Stretch(1, 1, 1, 1).Image(null, HealthTrail))
            .Child("fill", f => f.Pivot(0, 0.5f).Stretch(1, 1, 1, 1).Image(null, HealthRed))
            .Child("text", l => l.Stretch().Label("", 7, align: Alignment.Center))
            .Do(o =>
            {
                var text = o.FindChild("text")!.Get<Label>()!;
                // Keeps the numbers on one line; the bar is only 8 units high.
                text.Wrap = false;
                // Shown only: the pointer goes through it to the world.
                foreach (var graphic in (ReadOnlySpan<UiGraphic>)[o.Get<Image>()!, o.FindChild("trail")!.Get<Image>()!, o.FindChild("fill")!.Get<Image>()!, text])
                {
                    graphic.RaycastTarget = false;
                }
                bar = o.Add(new PlayerHealthBar
                {
                    Fill = o.FindChild("fill")!.Get<Image>(),
                    FillContext = o.FindChild("trail")!.Get<Image>(),
                    HealthText = text,
                });
            }));
        return bar;
    }

    private static BlessingStrand BuildStrand(UiBuilder ui)
    {
        BlessingStrand strand = null!;
        // A zero-size rect at (10, 14) from the lower-left corner, serving as the point from which
        // the strand's pieces are placed. The end piece is made before the start piece, so the
        // start draws on top where they overlap.
        ui.Child("blessings", b => b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(Margin + 4, Margin + 8).Size(0, 0)
            .Child("end", e => e.Image(null))
            .Child("start", s => s.Image(null))
            .Do(o =>
            {
                // The pieces let the pointer through to the icons, which take drags and clicks.
                var start = o.FindChild("start")!.Get<Image>()!;
                var end = o.FindChild("end")!.Get<Image>()!;
                start.RaycastTarget = false;
                end.RaycastTarget = false;
                strand = o.Add(new BlessingStrand { Content = o.Get<UiRect>(), Start = start, End = end });
            }));
        return strand;
    }

    /// <summary>A pop-up of actions at the pointer, hidden, under <paramref name="ui"/>.</summary>
    public static ContextActions BuildContext(UiBuilder ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ContextActions context = null!;
        // The background catches the pointer under every line, so pressing a line is no outside click.
        ui.Child("context actions", p => p.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Size(60, 20).Panel(Frame)
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(3, -2).Size(-6, 10).Label("", 8))
            .Child("content", c => c.Stretch(3, 3, 3, 14))
            .Do(o =>
            {
                context = o.Add(new ContextActions
                {
                    NameLabel = o.FindChild("title")!.Get<Label>(),
                    Content = o.FindChild("content")!.Get<UiRect>(),
                });
                // Hidden last, once the behaviour has its label and content. The behaviour is on
                // this same object, so it becomes inactive along with the panel.
                o.SetActive(false);
            }));
        return context;
    }

    /// <summary>The options menu's panel, in reference units.</summary>
    public static Vector2 OptionsSize => OptionsScreenBuilder.Size;

    /// <summary>
    /// Keeps just the menu from the builder's result. The out parameter lets the lambda in Build
    /// fill its local while the options object is being made.
    /// </summary>
    private static void BuildOptions(UiBuilder m, out OptionsMenu options) => options = OptionsScreenBuilder.Build(m, Frame).Menu;
}
