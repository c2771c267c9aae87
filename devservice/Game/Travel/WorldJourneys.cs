using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;

namespace Quarn.DevService.Game.Travel;

/// <summary>
/// Journeys of the travel menus: a player names a travel location of its map (a cell holding the map's travel
/// object, as the clients' menus list them) and stands beside it at once. Which locations a client has discovered
/// is the client's own record; the server takes any travel location of the map.
/// </summary>
internal sealed class WorldJourneys(ServerWorld world) : WorldSystem(world)
{
    /// <summary>The journey to <paramref name="cell"/>; false when the cell holds no travel location.</summary>
    public bool TryTravel(ServerEntity player, Int2 cell)
    {
        if (!IsTravelLocation(cell))
        {
            return false;
        }

        if (player.Dead || player.Trade is not null || !TryLanding(cell, out Vec2 landing))
        {
            return true;
        }

        player.Position = landing;
        player.Intent = default;
        player.Stopped = true;
        PushPosition(player);
        if (player.Connection is { } connection)
        {
            GotoData place = new(landing);
            connection.Private.PushEvent(Tick, ref place);
        }

        return true;
    }

    /// <summary>A cell whose object is a travel point of the map's own, not a portal to another world.</summary>
    public bool IsTravelLocation(Int2 cell) =>
        GetDefinition(Map.GetTile(cell).ObjectType) is { InteractType: InteractType.Travel } definition && definition is not PortalDefinition;

    // The location's own cell when it can be stood on, else the first of its neighbours that can.
    private bool TryLanding(Int2 cell, out Vec2 landing)
    {
        ReadOnlySpan<Int2> around = [new(0, 0), new(0, -1), new(0, 1), new(-1, 0), new(1, 0), new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];
        foreach (Int2 offset in around)
        {
            Int2 at = new(cell.X + offset.X, cell.Y + offset.Y);
            if ((World.GetFlags(at) & ObjectFlags.WalkablePlayer) != 0)
            {
                landing = new Vec2(at.X + 0.5f, at.Y + 0.5f);
                return true;
            }
        }

        landing = default;
        return false;
    }
}
