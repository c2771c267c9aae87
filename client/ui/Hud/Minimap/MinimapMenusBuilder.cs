/*
 * Builds two menus, one for the map and one for travel, and leaves both inactive. For each, Build
 * makes a panel, a title and a Menu, then calls View for the masked texture and the marker
 * container, handing it a callback that adds the matching minimap. The marker factories are set
 * once View has returned that minimap. They run later, when MarkerMinimap finds its pool for a
 * kind too short, so their click handlers reach the finished minimap.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Navigation;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>The marker sprites of the players; the library's, when it has them.</summary>
public sealed record MinimapSprites(Sprite? MeSprite = null, Sprite? AllySprite = null);

/// <summary>The map menu and the travel menu with their minimaps, hidden until opened.</summary>
public readonly record struct MinimapMenus(Menu MapMenu, MapMinimap Map, Menu TravelMenu, TravelMinimap Travel);

/// <summary>What the minimap menus are wired to.</summary>
public sealed record MinimapSeams(MinimapTexture Texture, IMarkerWorld World, ICharacterTooltips? Tooltips = null, Compass? Compass = null,
    IFileDialogs? Dialogs = null, MinimapSprites? Sprites = null);

/// <summary>Builds the map and travel menus at the reference size: a masked window on the map texture with its markers above.</summary>
public static class MinimapMenusBuilder
{
    /// <summary>
    /// Panel width; Build adds 18 to it for the height, which leaves a strip for the title above
    /// the view.
    /// </summary>
    public const float MapSide = 240f;
    public const float TravelSide = 200f;
    public const float Inset = 8f;

    /// <summary>The size of a marker whose sprite is missing, in texture pixels (tiles) before the marker scale.</summary>
    public const float BareMarkerSide = 6f;

    public static MinimapMenus Build(UiBuilder parent, MinimapSeams seams)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(seams);
        MinimapSprites sprites = seams.Sprites ?? new MinimapSprites();
        // Filled in by the Child callbacks below, which must have run by the time Child returns,
        // or the result would hold nulls.
        Menu mapMenu = null!;
        MapMinimap map = null!;
        Menu travelMenu = null!;
        TravelMinimap travel = null!;
        parent.Child("Map Menu", m =>
        {
            m.Center(MapSide, MapSide + 18).Panel();
            m.Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -3).Size(-12, 12)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.map", "Map"), 10, align: Alignment.Center));
            // Added before the view, since the minimap's initializer reads mapMenu at that moment
            // and needs it to close the map after a choice.
            mapMenu = m.Object.Add(new Menu { EscapeToClose = true });
            map = View(m, 18, (view, container) => view.Add(new MapMinimap
            {
                MapTexture = seams.Texture,
                MapElementContainer = container,
                TextureImage = view.Get<RawImage>(),
                Menu = mapMenu,
                World = seams.World,
                Tooltips = seams.Tooltips,
                Compass = seams.Compass,
                Dialogs = seams.Dialogs,
                MeSprite = sprites.MeSprite,
                AllySprite = sprites.AllySprite,
            }));
            // The index is the marker kind: 0 gives entities a plain image, 1 gives travel
            // locations a clickable one. EnsurePools sees the new length at the next update and
            // makes a pool for each.
            map.MarkerTemplates = [PlainMarker, c => TravelMarker(c, map.Select)];
            m.Object.SetActive(false);
        });
        parent.Child("Travel Menu", m =>
        {
            m.Center(TravelSide, TravelSide + 18).Panel();
            m.Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -3).Size(-12, 12)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.travel", "Travel"), 10, align: Alignment.Center));
            travelMenu = m.Object.Add(new Menu { EscapeToClose = true });
            travel = View(m, 18, (view, container) => view.Add(new TravelMinimap
            {
                MapTexture = seams.Texture,
                MapElementContainer = container,
                TextureImage = view.Get<RawImage>(),
                Menu = travelMenu,
                World = seams.World,
            }));
            // Without a template for kind 0 an entity marker would be skipped; the null keeps
            // travel locations at index 1.
            travel.MarkerTemplates = [null, c => TravelMarker(c, travel.Select)];
            m.Object.SetActive(false);
        });
        return new MinimapMenus(mapMenu, map, travelMenu, travel);
    }

    /// <summary>The masked window: the texture stretched inside the menu and, above it, the container markers live in.</summary>
    private static T View<T>(UiBuilder menu, float top, Func<SceneObject, UiRect, T> add)
        where T : MarkerMinimap
    {
        T made = null!;
        menu.Child("view", v =>
        {
            v.Stretch(Inset, Inset, Inset, top).Mask();
            v.Object.Add<RawImage>().Color = Rgba.White;
            UiRect container = null!;
            // Anchor and pivot sit at the lower-left corner, so LayoutContainer can scale and
            // shift from there and a marker's anchored position is simply its world position.
            v.Child("markers", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 0).Size(0, 0).Do(o => container = o.Get<UiRect>()!));
            // Runs last because the callback takes the container and looks up the RawImage added
            // above.
            made = add(v.Object, container);
        });
        return made;
    }

    private static Image PlainMarker(SceneObject container)
    {
        SceneObject o = container.CreateChild("marker");
        Bare(o.Add<UiRect>());
        Image image = o.Add<Image>();
        // Pointer hits pass through to what lies beneath, so a player's marker does not block a
        // drag that starts on it.
        image.RaycastTarget = false;
        return image;
    }

    private static Image TravelMarker(SceneObject container, Action<UiRect> select)
    {
        SceneObject o = container.CreateChild("travel marker");
        UiRect rect = o.Add<UiRect>();
        Bare(rect);
        Image image = o.Add<Image>();
        // Hands over the rect, not a position: pooled images move between locations, so Select
        // must read the position at the click.
        o.Add<Button>().AddListener(() => select(rect));
        return image;
    }

    /// <summary>
    /// The bottom-middle pivot puts the marker's foot on its position, as UpdateMarkers does when
    /// it applies a sprite and its size.
    /// </summary>
    private static void Bare(UiRect rect)
    {
        rect.SizeDelta = new Vector2(BareMarkerSide, BareMarkerSide);
        rect.Pivot = new Vector2(0.5f, 0);
    }
}
