using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Navigation;
using Quarn.Engine.Imaging;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>
/// The map menu's minimap: the players, the compass target, active bosses and the far travel locations, a
/// character tooltip under the pointer, journeys to a chosen location, and the map export on Shift + F2.
/// </summary>
public sealed class MapMinimap : MarkerMinimap, IPointerClick
{
    public const string ExportTitle = "Export";
    public const string ExportName = "map.png";

    private readonly List<IMarkerEntity> _entities = new(64);
    private readonly List<(ushort Type, Int2 Tile)> _discovered = new(16);
    private readonly List<(ushort Type, Int2 Tile)> _available = new(16);
    private long _tooltipFrame = -1;
    private uint _tooltipEntityId;
    private Task? _export;

    public Menu? Menu { get; set; }

    public IMarkerWorld? World { get; set; }

    public ICharacterTooltips? Tooltips { get; set; }

    public Compass? Compass { get; set; }

    public Sprite? AllySprite { get; set; }

    public Sprite? MeSprite { get; set; }

    /// <summary>Where the export is saved; the platform's dialogs when unset.</summary>
    public IFileDialogs? Dialogs { get; set; }

    /// <summary>The character the tooltip describes; 0 for none.</summary>
    public uint TooltipEntityId => _tooltipEntityId;

    /// <summary>The export running now, if any; for the caller that waits on it.</summary>
    public Task? Export => _export;

    public override float MarkerScale => Size > 0 ? (IsHandheld ? 180f : 120f) / Size : 1f;

    public bool CanShowMarker(IMarkerEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.IsDead)
        {
            return false;
        }
        if (entity.Kind == MarkerEntityKind.Character || (Compass != null && Compass.EntityId != 0 && entity.Id == Compass.EntityId))
        {
            return true;
        }
        return entity.Kind == MarkerEntityKind.Enemy && entity.IsBoss && !entity.IsInactive;
    }

    public Sprite? GetSprite(IMarkerEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return entity.Kind switch
        {
            MarkerEntityKind.Character when World?.Controlled?.Id == entity.Id && World.Controlled != null => MeSprite,
            MarkerEntityKind.Character => entity.PortraitSprite ?? AllySprite,
            MarkerEntityKind.Enemy => entity.CurrentSprite,
            _ => null,
        };
    }

    public Sprite? GetSprite(ushort type) => World?.GetDisplaySprite(type);

    /// <summary>The discovered locations farther than 25 tiles from the controlled entity (all without one).</summary>
    public IReadOnlyList<(ushort Type, Int2 Tile)> GetAvailableTravelLocations()
    {
        _discovered.Clear();
        World?.GetDiscoveredTravelLocations(_discovered);
        TravelLocations.GetAvailable(_discovered, World?.Controlled?.Position, TravelLocations.MapMinDistanceSquared, _available);
        return _available;
    }

    protected override void GetMarkers(List<MinimapMarker> into)
    {
        if (World == null)
        {
            return;
        }
        _entities.Clear();
        World.GetEntities(_entities);
        uint controlled = World.Controlled?.Id ?? 0;
        for (int i = 0; i < _entities.Count; i++)
        {
            IMarkerEntity entity = _entities[i];
            if (CanShowMarker(entity))
            {
                into.Add(new MinimapMarker(entity, GetSprite(entity), entity.Position, controlled != 0 && entity.Id == controlled, MarkerKinds.Entity));
            }
        }
        var locations = GetAvailableTravelLocations();
        for (int i = 0; i < locations.Count; i++)
        {
            into.Add(new MinimapMarker(null, GetSprite(locations[i].Type), TravelLocations.Centre(locations[i].Tile), false, MarkerKinds.TravelLocation));
        }
    }

    /// <summary>A travel location's marker was chosen: journey there and close the map.</summary>
    public void Select(UiRect marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        World?.Push(TravelLocations.Select(marker.AnchoredPosition, 0));
        Menu?.Pop();
    }

    public void OnPointerClick(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (IsHandheld)
        {
            UpdateTooltip(e.Position);
        }
    }

    protected override void AfterMarkers()
    {
        var input = Runtime.Input;
        if (IsHandheld)
        {
            if (_tooltipEntityId != 0 && input.GetMouseButtonDown(MouseButton.Left) && Runtime.Time.FrameCount != _tooltipFrame)
            {
                ClearTooltip();
            }
        }
        else
        {
            UpdateTooltip(input.MousePosition);
        }
        if (input.GetKeyDown(KeyCode.F2) && input.GetKeyDown(KeyCode.LeftShift) && _export is null or { IsCompleted: true })
        {
            _export = ExportAsync();
            Runtime.MainThread.Forget(_export, "map export");
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ClearTooltip();
    }

    public void UpdateTooltip(Vector2 screenPosition)
    {
        var (_, entity) = GetNearestMarker(screenPosition, MarkerKinds.Entity);
        if (entity is IMarkerEntity { Kind: MarkerEntityKind.Character } character)
        {
            if (character.Id == _tooltipEntityId)
            {
                return;
            }
            ClearTooltip();
            Tooltips?.Show(character, screenPosition);
            _tooltipFrame = Runtime.Time.FrameCount;
            _tooltipEntityId = character.Id;
            return;
        }
        ClearTooltip();
    }

    private void ClearTooltip()
    {
        if (_tooltipEntityId == 0)
        {
            return;
        }
        Tooltips?.Clear();
        _tooltipEntityId = 0;
    }

    /// <summary>Asks where to save and writes the map texture there as PNG; nothing is written when the player cancels.</summary>
    public async Task ExportAsync()
    {
        if (MapTexture == null || MapTexture.Width == 0)
        {
            return;
        }
        IFileDialogs dialogs = Dialogs ?? Runtime.Platform.FileDialogs;
        string? path = await dialogs.SaveFileAsync(ExportTitle, ExportName);
        if (string.IsNullOrEmpty(path) || MapTexture == null || MapTexture.Width == 0)
        {
            return;
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            path += ".png";
        }
        byte[] png = Png.Encode(MapTexture.Width, MapTexture.Height, MapTexture.Pixels, bottomUp: true);
        // Written beside the target and moved over it, so a failed write leaves no half file under the chosen name.
        string temporary = path + ".tmp";
        await File.WriteAllBytesAsync(temporary, png);
        File.Move(temporary, path, overwrite: true);
    }
}
