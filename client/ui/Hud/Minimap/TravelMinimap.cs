using Ixen.Game.Shared;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>
/// The travel menu's minimap: only the discovered locations farther than 10 tiles, a chosen one sent with the travel
/// object in use; the menu closes when that object goes out of reach.
/// </summary>
public sealed class TravelMinimap : MarkerMinimap
{
    private readonly List<(ushort Type, Int2 Tile)> _discovered = new(16);
    private readonly List<(ushort Type, Int2 Tile)> _available = new(16);

    public Menu? Menu { get; set; }

    public IMarkerWorld? World { get; set; }

    /// <summary>The travel object in use; kept until the next one is used.</summary>
    public uint EntityId { get; set; }

    public override float MarkerScale => Size > 0 ? 180f / Size : 1f;

    public void Setup(uint entityId) => EntityId = entityId;

    public IReadOnlyList<(ushort Type, Int2 Tile)> GetAvailableTravelLocations()
    {
        _discovered.Clear();
        World?.GetDiscoveredTravelLocations(_discovered);
        TravelLocations.GetAvailable(_discovered, World?.Controlled?.Position, TravelLocations.TravelMinDistanceSquared, _available);
        return _available;
    }

    protected override void GetMarkers(List<MinimapMarker> into)
    {
        var locations = GetAvailableTravelLocations();
        for (int i = 0; i < locations.Count; i++)
        {
            into.Add(new MinimapMarker(null, World?.GetDisplaySprite(locations[i].Type), TravelLocations.Centre(locations[i].Tile), false,
                MarkerKinds.TravelLocation));
        }
    }

    public void Select(UiRect marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        World?.Push(TravelLocations.Select(marker.AnchoredPosition, EntityId));
        Menu?.Pop();
    }

    protected override void AfterMarkers()
    {
        if (World != null && !World.CanInteract(EntityId))
        {
            Menu?.Pop();
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetUV(Focus, DefaultMapSize);
    }
}
